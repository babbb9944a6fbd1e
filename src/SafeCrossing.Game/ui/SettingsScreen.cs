using System.Globalization;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The settings that help every child play, on the menu's settings screen of either
/// presentation: the ring's fill time and the subtitles' size in steps, the captions and the
/// snap turn on or off. A change holds at once and is kept in the player's own file; the values
/// shown follow whatever set them (another player, the command line, the language).
/// </summary>
public sealed class SettingsScreen : Component
{
    public Text? fillTimeValue;
    public Text? subtitleSizeValue;
    public Text? captionsValue;
    public Text? snapTurnValue;

    /// <summary>The toggles' panels, green when on and grey when off (the word says it too).</summary>
    public Image? captionsPanel;
    public Image? snapTurnPanel;

    public LocalizationString? onText;
    public LocalizationString? offText;

    /// <summary>Where the menu says that a change could not be stored (it still holds for this run).</summary>
    public MenuMessage? message;
    public LocalizationString? saveFailedText;

    public Color onColour = new(0.18f, 0.68f, 0.36f, 1f);
    public Color offColour = new(0.42f, 0.48f, 0.55f, 1f);

    private (float Fill, int Size, bool Captions, bool Snap, GameLanguage Language)? _shown;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_shown != Current) Refresh();
    }

    private static (float, int, bool, bool, GameLanguage) Current =>
        (GameSettings.SelectionSeconds, GameSettings.SubtitleSize, GameSettings.CaptionsOn, GameSettings.SnapTurn, Localization.Language);

    public void OnFillTimeStep(int direction)
    {
        var next = GameSettings.Stepped(GameSettings.SelectionSeconds, GameSettings.SelectionStepSeconds, direction,
            GameSettings.MinSelectionSeconds, GameSettings.MaxSelectionSeconds);
        Saved(PlayerSettings.ChangeFillTime(Engine.Store, next));
    }

    public void OnSubtitleSizeStep(int direction)
    {
        var next = (int)GameSettings.Stepped(GameSettings.SubtitleSize, GameSettings.SubtitleSizeStep, direction,
            GameSettings.MinSubtitleSize, GameSettings.MaxSubtitleSize);
        Saved(PlayerSettings.ChangeSubtitleSize(Engine.Store, next));
    }

    public void OnCaptionsClick() => Saved(PlayerSettings.ChangeCaptions(Engine.Store, !GameSettings.CaptionsOn));

    public void OnSnapTurnClick() => Saved(PlayerSettings.ChangeSnapTurn(Engine.Store, !GameSettings.SnapTurn));

    private void Saved(bool ok)
    {
        Refresh();
        if (!ok && message.IsPresent()) message.Show(saveFailedText);
    }

    /// <summary>"2 s", "2,5 s" in Polish; "150 %"; the toggles' words and colours.</summary>
    public void Refresh()
    {
        _shown = Current;
        var seconds = GameSettings.SelectionSeconds.ToString("0.#", CultureInfo.InvariantCulture);
        // The game runs without the system's culture data; Polish writes a decimal comma.
        if (Localization.Language == GameLanguage.Polish) seconds = seconds.Replace('.', ',');
        Set(fillTimeValue, seconds + " s");
        Set(subtitleSizeValue, GameSettings.SubtitleSize.ToString(CultureInfo.InvariantCulture) + " %");
        Toggle(captionsValue, captionsPanel, GameSettings.CaptionsOn);
        Toggle(snapTurnValue, snapTurnPanel, GameSettings.SnapTurn);
    }

    private void Toggle(Text? words, Image? panel, bool on)
    {
        Set(words, (on ? onText : offText)?.GetValue ?? (on ? "On" : "Off"));
        if (panel.IsPresent()) panel.Color = on ? onColour : offColour;
    }

    private static void Set(Text? text, string value)
    {
        if (text.IsPresent() && text.Value != value) text.Value = value;
    }
}
