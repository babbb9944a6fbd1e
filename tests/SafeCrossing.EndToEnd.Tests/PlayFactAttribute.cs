namespace SafeCrossing.EndToEnd.Tests;

/// <summary>A test that plays the game with real X input: skipped, saying why, without a display or xdotool.</summary>
public sealed class PlayFactAttribute : FactAttribute
{
    public PlayFactAttribute() => Skip = WhyNotPlayable();

    /// <summary>Why the game cannot be played with real X input here; null when it can.</summary>
    internal static string? WhyNotPlayable() =>
        !GameProcess.HasDisplay ? "No display to open the game's window on; run under xvfb-run -a -s \"-screen 0 1280x720x24\"."
        : !X11Input.Available ? "xdotool is not installed, so no X input can be sent to the game."
        : null;
}
