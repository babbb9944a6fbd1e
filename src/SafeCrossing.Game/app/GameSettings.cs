namespace SafeCrossing.Game.App;

/// <summary>
/// How this player wants the game to behave: the ring's fill time, the subtitles' size, the
/// captions of sounds and the headset view's turning, as the player's own settings
/// (<see cref="Players.PlayerSettings"/>) and the command line set them. Values outside their
/// range are brought inside it, so no caller can make the ring instant or the subtitles vanish.
/// </summary>
public static class GameSettings
{
    public const float DefaultSelectionSeconds = 2f;
    public const float MinSelectionSeconds = 1f;
    public const float MaxSelectionSeconds = 4f;

    public const int DefaultSubtitleSize = 100;
    public const int MinSubtitleSize = 100;
    public const int MaxSubtitleSize = 200;

    /// <summary>The settings screen's steps.</summary>
    public const float SelectionStepSeconds = 0.5f;
    public const int SubtitleSizeStep = 25;

    /// <summary>The step of a snap turn in the headset view.</summary>
    public const float SnapTurnDegrees = 30f;

    private static float _selectionSeconds = DefaultSelectionSeconds;
    private static int _subtitleSize = DefaultSubtitleSize;

    /// <summary>Seconds the gaze rests before the ring has filled, 1 to 4.</summary>
    public static float SelectionSeconds
    {
        get => _selectionSeconds;
        set => _selectionSeconds = float.IsNaN(value) ? DefaultSelectionSeconds : Math.Clamp(value, MinSelectionSeconds, MaxSelectionSeconds);
    }

    /// <summary>The subtitles' size in percent of their standard size, 100 to 200.</summary>
    public static int SubtitleSize
    {
        get => _subtitleSize;
        set => _subtitleSize = Math.Clamp(value, MinSubtitleSize, MaxSubtitleSize);
    }

    public static float SubtitleScale => _subtitleSize / 100f;

    /// <summary>The sounds that matter are named in the subtitles ("[the bell rings]").</summary>
    public static bool CaptionsOn { get; set; } = true;

    /// <summary>In the headset view the keys and the stick turn the head in steps, with a short fade.</summary>
    public static bool SnapTurn { get; set; }

    /// <summary>
    /// The value one step up or down from <paramref name="value"/> on the screen's steps, within
    /// the range; a value between steps (from the command line) goes to the nearest step that way.
    /// </summary>
    public static float Stepped(float value, float step, int direction, float min, float max)
    {
        var steps = value / step;
        var nearest = MathF.Round(steps);
        var onStep = MathF.Abs(steps - nearest) < 0.01f;
        var next = direction > 0 ? (onStep ? nearest + 1 : MathF.Ceiling(steps)) : (onStep ? nearest - 1 : MathF.Floor(steps));
        return Math.Clamp(next * step, min, max);
    }

    internal static void ResetClassWideState()
    {
        _selectionSeconds = DefaultSelectionSeconds;
        _subtitleSize = DefaultSubtitleSize;
        CaptionsOn = true;
        SnapTurn = false;
    }
}
