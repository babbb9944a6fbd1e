using System.Diagnostics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.State;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Launch;

/// <summary>Start-up: the data folder, the log, the engine and the game, then a window or a headless run.</summary>
public static class GameLauncher
{
    public const float FixedStep = 1f / 60;
    public const string LogFileName = "safecrossing.log";
    public const string ProgressFileName = "progress.json";

    public static int Run(LaunchOptions options)
    {
        ClassWideState.ResetAll();
        GameStatics.ResetAll();
        FileSizeLimit.FailWritesInsteadOfStopping();

        var dataDir = DataFolder.Resolve(options.DataDir);
        // Held to the end of the run, before the log file is opened: one game at a time owns the folder.
        using var owner = DataFolder.Claim(dataDir, out var problem);
        if (owner is null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Log.AddSink(new StandardErrorSink());
        using var fileLog = new FileLogSink(Path.Combine(dataDir, LogFileName));
        Log.AddSink(fileLog);
        var errors = new ErrorCounter();
        Log.AddSink(errors);

        var contentRoot = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(Path.Combine(contentRoot, "scenes")))
        {
            Log.Error($"The game's content was not found in {contentRoot}.");
            return 1;
        }
        Log.Info($"SafeCrossing {typeof(GameLauncher).Assembly.GetName().Version}; data folder {dataDir}");

        var engine = new Engine.Engine(new EngineOptions
        {
            ContentRoot = contentRoot,
            Seed = options.Seed,
            Store = new KeyValueStore(Path.Combine(dataDir, ProgressFileName)),
            VrDevices = [TagManager.VR_DEVICE_CARDBOARD],
        });
        SafeCrossing.Engine.Engine.Current = engine;
        GameContent.Register(engine);

        StartupRequest.FirstScene = options.Level is { } level ? TagManager.GetLevelName(level - 1) : options.BenchScene ?? options.Scene;
        StartupRequest.StartInHeadset = options.Vr;
        StartupRequest.StartInEnglish = options.English;
        // Scripted runs go straight to the asked-for scene.
        StartupRequest.SkipHold = options.BenchScene is not null || (options.Frames is not null && StartupRequest.FirstScene is not null);

        if (!engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER))
        {
            Log.Error($"The first scene '{TagManager.SCENE_NAME_LOADER}' could not be opened.");
            return 1;
        }
        if (options.ShowPaths) SplinePathView.Show(engine);
        var autoplay = options.Autoplay ? AutoPlayer.Attach(engine) : null;
        // A benchmark only uses the autoplayer to drive the level; its own figures are the result.
        var autoplayDecides = autoplay is not null && options.BenchScene is null;

        var code = options.Headless
            ? autoplayDecides ? HeadlessAutoplay.Run(engine, autoplay!, options.Frames) : RunHeadless(engine, options)
            : DesktopRunner.Run(engine, options, dataDir, autoplay);
        if (autoplayDecides && code == 0)
        {
            autoplay!.StopEarly(options.Headless ? $"after {options.Frames} frames" : "when the window closed");
            code = autoplay.ExitCode;
        }
        engine.Shutdown();
        Log.Info($"Finished with {errors.Errors} error line(s)");
        return code != 0 ? code : errors.Errors > 0 && (options.Headless || options.Screenshot is not null) ? 1 : 0;
    }

    private static int RunHeadless(Engine.Engine engine, LaunchOptions options)
    {
        var stats = new FrameStatistics();
        var frames = options.Frames ?? 1;
        var watch = new Stopwatch();
        // A benchmark counts the frames of its scene only; a plain run counts every frame.
        for (var i = 0; stats.Count < frames && i < frames + 600; i++)
        {
            watch.Restart();
            engine.Step(FixedStep);
            if (options.BenchScene is { } scene && engine.Scenes.ActiveScene.Name != scene) continue;
            stats.Add(watch.Elapsed.TotalSeconds, engine.LastEngineSeconds, engine.LastRenderSeconds, 0);
        }
        Console.WriteLine(stats.Report(options.BenchScene is { } s ? $"bench {s} (headless)" : "headless run"));
        return 0;
    }
}
