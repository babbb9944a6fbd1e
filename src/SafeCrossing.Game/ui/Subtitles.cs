using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;

namespace SafeCrossing.Game.Ui;

/// <summary>Shows the words of the narrator line that plays, in the current language, so players who cannot hear still learn.</summary>
public sealed class Subtitles : Component
{
    public Text? text;
    public SceneObject? panel;

    protected override void LateUpdate()
    {
        var words = SoundManager.Instance?.CurrentSubtitle ?? "";
        if (text.IsPresent() && text.Value != words) text.Value = words;
        var show = words.Length > 0;
        if (panel.IsPresent() && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
