using System.Collections;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Game.Ui;

/// <summary>A short note of the menu ("this level is coming soon"): shown at once, faded away after a moment.</summary>
public sealed class MenuMessage : Component, ILocalizationRefresh
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.8f;

    /// <summary>The note's panel, hidden while no note is shown.</summary>
    public SceneObject? panel;

    public Text? text;

    /// <summary>The graphics that fade away together.</summary>
    public Graphic?[] faded = [];

    private LocalizationString? _message;
    private Sequence? _hide;

    public bool IsShown => panel.IsPresent() && panel.ActiveSelf;

    public string ShownText => text.IsPresent() ? text.Value : "";

    public void Show(LocalizationString? message)
    {
        _message = message;
        RefreshLocalization();
        StopSequence(_hide);
        if (panel.IsPresent()) panel.SetActive(true);
        foreach (var g in faded)
        {
            if (g.IsPresent()) g.CrossFadeAlpha(1f, 0f, true);
        }
        _hide = StartSequence(HideLater());
    }

    public void RefreshLocalization()
    {
        if (text.IsPresent() && _message is not null) text.Value = _message.GetValue;
    }

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        foreach (var g in faded)
        {
            if (g.IsPresent()) g.CrossFadeAlpha(0f, FadeSeconds, true);
        }
        yield return Wait.RealSeconds(FadeSeconds);
        if (panel.IsPresent()) panel.SetActive(false);
    }
}
