using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.App;

/// <summary>What the command line asked the first scene to open, read once by the loader.</summary>
public static class StartupRequest
{
    /// <summary>A scene to open instead of the menu (a level, or any scene for content authors).</summary>
    public static string? FirstScene { get; set; }

    /// <summary>Start in the headset presentation.</summary>
    public static bool StartInHeadset { get; set; }

    /// <summary>Start in English instead of Polish (until the menu's language buttons are used).</summary>
    public static bool StartInEnglish { get; set; }

    /// <summary>Open the first scene at once, without showing the loader's world (scripted runs).</summary>
    public static bool SkipHold { get; set; }

    // What the command line set for this run. Each one holds over every player's own choice until
    // that setting is changed on the settings screen, which then counts as the player's.
    public static GameLanguage? Language { get; set; }
    public static float? FillTime { get; set; }
    public static int? SubtitleSize { get; set; }
    public static bool? Captions { get; set; }
    public static bool? SnapTurn { get; set; }

    internal static void ResetClassWideState()
    {
        FirstScene = null;
        StartInHeadset = false;
        SkipHold = false;
        StartInEnglish = false;
        Language = null;
        FillTime = null;
        SubtitleSize = null;
        Captions = null;
        SnapTurn = null;
    }
}
