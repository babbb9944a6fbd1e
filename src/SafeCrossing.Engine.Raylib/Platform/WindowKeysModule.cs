using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Raylib.Input;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>Keys that act on the window rather than the game: one toggles full screen, one saves a screenshot.</summary>
public sealed class WindowKeysModule : HostModule
{
    /// <summary>Toggles borderless full screen; null: no key does.</summary>
    public Key? FullScreenKey { get; init; }

    /// <summary>Saves the next frame into <see cref="ScreenshotFolder"/>; null: no key does.</summary>
    public Key? ScreenshotKey { get; init; }

    public string? ScreenshotFolder { get; init; }

    /// <summary>The file name of a screenshot taken at a moment.</summary>
    public Func<DateTime, string> ScreenshotName { get; init; } = now => $"screenshot-{now:yyyyMMdd-HHmmss-fff}.png";

    protected internal override void BeforeStep()
    {
        if (FullScreenKey is { } fullScreen && RaylibKeyMap.IsPressed(fullScreen)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (ScreenshotKey is { } screenshot && ScreenshotFolder is { } folder && RaylibKeyMap.IsPressed(screenshot))
        {
            Host.RequestScreenshot(Path.Combine(folder, ScreenshotName(DateTime.Now)));
        }
    }
}
