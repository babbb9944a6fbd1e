namespace SafeCrossing.EndToEnd.Tests;

/// <summary>A test that plays the game with real X input: skipped, saying why, without a display or xdotool.</summary>
public sealed class PlayFactAttribute : FactAttribute
{
    public PlayFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "No display to open the game's window on; run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        else if (!X11Input.Available) Skip = "xdotool is not installed, so no X input can be sent to the game.";
    }
}
