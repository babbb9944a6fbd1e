namespace SafeCrossing.EndToEnd.Tests;

/// <summary>A test that opens the game's window and only looks at it: skipped, saying why, without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "No display to open the game's window on; run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
