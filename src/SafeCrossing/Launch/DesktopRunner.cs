using SafeCrossing.Engine;
using System.Diagnostics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib;
using SafeCrossing.Engine.Raylib.Audio;
using SafeCrossing.Engine.Raylib.Input;
using SafeCrossing.Engine.Raylib.Interface;
using SafeCrossing.Engine.Raylib.Particles;
using SafeCrossing.Engine.Raylib.Platform;
using SafeCrossing.Engine.Raylib.Rendering;
using SafeCrossing.Engine.Raylib.Stereo;
using SafeCrossing.Game.App.Autoplay;

namespace SafeCrossing.Launch;

/// <summary>Runs the game in a desktop window: input, the frame, drawing in both presentations, sound.</summary>
public static class DesktopRunner
{
    /// <summary>The sizes drawn in content/icons; the Linux install script puts the same files in the icon theme.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// Gives one path per icon size, such as icons/safecrossing-16.png under the content root, or
    /// an empty list when the content has no root folder. It does not check that the files exist.
    /// </summary>
    public static IReadOnlyList<string> IconFiles(GameEngine engine) =>
        engine.Content.Root is { } root ? [.. IconSizes.Select(size => Path.Combine(root, "icons", $"safecrossing-{size}.png"))] : [];

    /// <summary>Set to 1, the window draws without merging meshes or skipping tiny things, and the headset's lens over both halves whole.</summary>
    public const string UnmergedDrawingVariable = "SAFECROSSING_UNMERGED_DRAWING";

    private static TimeSpan SinceStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    /// <param name="warming">The code warmer's thread, if one runs: the load after the loader waits for it.</param>
    public static int Run(GameEngine engine, LaunchOptions options, string dataDir, BenchRun? bench, AutoPlayer? autoplay = null, Thread? warming = null)
    {
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Title = "SafeCrossing",
            IconFiles = IconFiles(engine),
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotAfterFrames = options.Screenshot is not null ? options.Frames : null,
            ScreenshotFile = options.Screenshot,
            MaxFrames = options.Screenshot is null && bench is null ? options.Frames : null,
            FixedStep = options.Frames is not null ? GameLauncher.FixedStep : null,
            Msaa = options.Msaa,
            MeasureGpuWait = bench is not null,
            // For the tests that compare the merged drawing with the plain one, picture for picture.
            DrawUnmerged = Environment.GetEnvironmentVariable(UnmergedDrawingVariable) == "1",
        });

        // In this order every frame; closed in the reverse order. Escape is left to the game (its back button).
        host.Register(new InputModule());
        host.Register(new AudioOutputModule());
        host.Register(new ScreenSaverModule());
        host.Register(new WindowKeysModule
        {
            FullScreenKey = Key.F11,
            ScreenshotKey = Key.F12,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            ScreenshotName = now => $"SafeCrossing-{now:yyyyMMdd-HHmmss-fff}.png",
        });
        var stereo = host.Register(new StereoModule());
        host.Register(new ParticleModule());
        host.Register(new InterfaceModule(stereo));

        var first = true;
        string? measuredMode = null;
        var counted = 0L;
        // The scene after the loader (the menu, or the asked-for one): when it is first drawn, the start is over.
        string? nextScene = null;
        var nextLoadedInFrame = -1L;
        Action<SafeCrossing.Engine.Scenes.Scene> sceneLoaded = scene =>
        {
            (nextScene, nextLoadedInFrame) = (scene.Name, host.FramesRun);
            // The warmer's allocations would bring a collection into play: they belong to this load.
            warming?.Join();
            warming = null;
        };
        engine.Scenes.SceneLoaded += sceneLoaded;
        host.FrameFinished += timing =>
        {
            if (autoplay is { IsFinished: true }) host.RequestClose();
            if (first)
            {
                first = false;
                Log.Info($"First frame drawn {SinceStart().TotalMilliseconds:0} ms after start");
            }
            // The load ends the frame it happens in; the frame after it is the first that shows the scene.
            if (nextScene is not null && host.FramesRun > nextLoadedInFrame)
            {
                Log.Info($"Scene '{nextScene}' on screen {SinceStart().TotalMilliseconds:0} ms after start");
                engine.Scenes.SceneLoaded -= sceneLoaded;
                nextScene = null;
            }
            if (bench is null) return;
            bench.EndFrame(new FrameSample(timing.FrameSeconds, timing.EngineSeconds, timing.SubmitSeconds, timing.WaitSeconds,
                timing.SwapSeconds, timing.DrawCalls, timing.Triangles));
            // Read while measuring: by the end an autoplayed level may have left the headset view.
            if (bench.Statistics.Count > counted)
            {
                counted = bench.Statistics.Count;
                var frameMode = stereo.IsStereo ? "headset" : "standard";
                measuredMode = measuredMode is null || measuredMode == frameMode ? frameMode : "standard and headset";
            }
            if (bench.ShouldStop) host.RequestClose();
        };

        var code = host.Run();
        engine.Scenes.SceneLoaded -= sceneLoaded;
        if (host.OpenProblem is { } problem)
        {
            // A double-clicked game that opens no window must still tell the teacher why.
            StartupProblem.ShowIfUnseen($"SafeCrossing could not open its window. {problem} The game needs graphics with OpenGL 3.3; updating the graphics driver usually helps.");
        }
        if (bench is not null && host.FramesRun > 0)
        {
            var mode = measuredMode ?? (stereo.IsStereo ? "headset" : "standard");
            var antialiasing = AntialiasingChoice.Describe(host.Samples);
            Console.WriteLine(bench.Statistics.Report($"bench {bench.Scene} ({mode}, {engine.Display.Width}x{engine.Display.Height}, antialiasing {antialiasing})", drawing: true));
        }
        return code;
    }
}
