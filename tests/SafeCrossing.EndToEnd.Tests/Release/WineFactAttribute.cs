namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>A test of the Windows release under Wine: skipped, saying why, without Wine or without a display.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!WineReleaseTests.WineInstalled) Skip = "Wine is not installed (apt-get install --no-install-recommends wine wine64); the Windows release cannot be run here.";
        else if (!GameProcess.HasDisplay) Skip = "No display to open the game's window on; run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
