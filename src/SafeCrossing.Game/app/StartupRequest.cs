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

    internal static void ResetClassWideState()
    {
        FirstScene = null;
        StartInHeadset = false;
        SkipHold = false;
        StartInEnglish = false;
    }
}
