using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.Audio;

namespace SafeCrossing.Game.Ui;

/// <summary>Shows the words of the narrator line that plays, in the current language, so players who cannot hear still learn.</summary>
public sealed class Subtitles : Component
{
    public Text? text;
    public SceneObject? panel;

    /// <summary>The words' size while the headset view is on (0 keeps the scene's): the lens shows the panel smaller and less sharp.</summary>
    public float headsetFontSize;

    private float _screenFontSize;

    protected override void Awake()
    {
        if (text.IsPresent()) _screenFontSize = text.FontSize;
    }

    protected override void LateUpdate()
    {
        var words = SoundManager.Instance?.CurrentSubtitle ?? "";
        if (text.IsPresent())
        {
            if (text.Value != words) text.Value = words;
            text.FontSize = headsetFontSize > 0 && StereoRig.IsStereoActive(Engine) ? headsetFontSize : _screenFontSize;
        }
        var show = words.Length > 0;
        if (panel.IsPresent() && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
