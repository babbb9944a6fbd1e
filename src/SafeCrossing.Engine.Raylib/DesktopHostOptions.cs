using SafeCrossing.Engine.Input;

namespace SafeCrossing.Engine.Raylib;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "";

    /// <summary>
    /// PNG files of the window's icon, one per size (the window system picks what it draws); a
    /// missing or bad one is a warning and is left out.
    /// </summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>A key that closes the window; null (the default): none does, every key is the game's.</summary>
    public Key? CloseKey { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool FullScreen { get; init; }

    /// <summary>
    /// Multisampling: samples per pixel (0 is off), or null to choose from the GL renderer
    /// (off on a software rasteriser, four samples elsewhere).
    /// </summary>
    public int? Msaa { get; init; }

    /// <summary>
    /// Finishes the GL work before presenting each frame, so waiting for the GPU or the software
    /// rasteriser is timed apart from recording the drawing (benchmarks).
    /// </summary>
    public bool MeasureGpuWait { get; init; }

    /// <summary>
    /// Draws every slot of a moving mesh apart and every object however small, as the renderer
    /// did before it merged and skipped them, a batch per cell of scenery, and culls each eye of a pair apart: the picture to compare the merged one against.
    /// </summary>
    public bool DrawUnmerged { get; init; }

    /// <summary>
    /// Runs this many frames at <see cref="FixedStep"/>, saves the last one to
    /// <see cref="ScreenshotFile"/> and closes: repeatable pictures for tests.
    /// </summary>
    public int? ScreenshotAfterFrames { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>Closes after this many frames (benchmarks); null runs until the window is closed.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Steps by this fixed time instead of the measured frame time (always so in screenshot runs).</summary>
    public float? FixedStep { get; init; }
}
