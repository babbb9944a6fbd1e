using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>Writes a localised text into the text component of its object, now and at every language change.</summary>
public sealed class LocalizationRefresh_TMP : Component, ILocalizationRefresh
{
    private Text? tmpText;

    public LocalizationString? localizationString;

    protected override void Awake() => tmpText = SceneObject.GetComponent<Text>();

    protected override void OnEnable() => RefreshLocalization();

    public void RefreshLocalization()
    {
        if (tmpText.IsPresent() && localizationString is not null) tmpText.Value = localizationString.GetValue;
    }
}
