/*
 * Carries one run from its parsed options to its exit code. It claims the data folder, opens the
 * log inside it, picks the player, builds the engine, loads the loader scene and then hands over
 * to the window, the headless autoplayer or the plain headless loop. The order matters: the folder
 * is owned before anything is written there, and the static StartupRequest is filled before the
 * first scene loads. A failed step before the run returns 1 at once, and an export of results ends
 * before an engine exists. Afterwards the benchmark, the autoplayer and the count of logged errors
 * can each still change the code.
 */
using System.Diagnostics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.State;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Ui;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Launch;

/// <summary>Start-up: the data folder, the log, the engine and the game, then a window or a headless run.</summary>
public static class GameLauncher
{
    /// <summary>
    /// The headless loop advances by this step, and so does a window when --frames is given, so 600
    /// frames are ten seconds of game time however long they take to compute.
    /// </summary>
    public const float FixedStep = 1f / 60;
    public const string LogFileName = "safecrossing.log";
    public const string ProgressFileName = "progress.json";
    /// <summary>
    /// Applies when a scene is benchmarked without --frames.
    /// </summary>
    public const int DefaultBenchFrames = 600;

    public static int Run(LaunchOptions options)
    {
        // Statics outlive a run, so they are cleared first; a second Run in the same process must
        // not start from leftovers.
        ClassWideState.ResetAll();
        GameStatics.ResetAll();
        FileSizeLimit.FailWritesInsteadOfStopping();

        // Null arises only on Linux without --data-dir, when neither XDG_DATA_HOME nor a home
        // folder is an absolute path. A relative --data-dir is resolved against the working
        // directory.
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (dataDir is null)
        {
            // No log sink is attached yet, so the message has to go out directly.
            StartupProblem.Tell("Cannot start: there is no absolute home folder to keep progress in (HOME is not an absolute path); give the game a folder with --data-dir.");
            return 1;
        }
        // Held to the end of the run, before the log file is opened: one game at a time owns the folder.
        using var owner = DataFolder.Claim(dataDir, out var problem);
        if (owner is null)
        {
            StartupProblem.Tell(problem);
            return 1;
        }
        Log.AddSink(new StandardErrorSink());
        // Locals are disposed in reverse order, so the log file is closed while the folder is
        // still owned.
        using var fileLog = new FileLogSink(Path.Combine(dataDir, LogFileName));
        Log.AddSink(fileLog);
        // Attached before the remaining start-up steps, so that every error line they log counts
        // towards the exit code.
        var errors = new ErrorCounter();
        Log.AddSink(errors);

        var contentRoot = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(Path.Combine(contentRoot, "scenes")))
        {
            var missing = $"The game's content was not found in {contentRoot}.";
            Log.Error(missing);
            StartupProblem.ShowIfUnseen(missing);
            return 1;
        }
        Log.Info($"SafeCrossing {GameVersion.Text}; data folder {dataDir}");
        // Owning the folder object does not guarantee that the lock is held; in that case the run
        // goes on with a warning.
        if (owner.NotHeldBecause is { } unlocked) Log.Warning($"Progress cannot be saved: {unlocked}.");
        var roster = PlayerSession.Start(dataDir, options.Player, out var playerProblem);
        if (playerProblem.Length > 0)
        {
            Log.Error($"Cannot play as '{PlayerName.Clean(options.Player)}': {PlayerProblemText(playerProblem)}.");
            return 1;
        }
        // Comes after the player session has started, because the export reads the roster.
        if (options.ExportResults is { } csv) return ExportResults(roster, contentRoot, csv);
        // A window's first frames would otherwise compile the code they reach; a headless run is a test or a tool.
        var warming = options.Headless ? null
            : CodeWarmer.Start(typeof(GameEngine).Assembly, typeof(SafeCrossing.Engine.Raylib.DesktopHost).Assembly,
                typeof(ApplicationController).Assembly, typeof(GameLauncher).Assembly);

        var engine = new GameEngine(new EngineOptions
        {
            ContentRoot = contentRoot,
            Seed = options.Seed,
            Store = roster.StoreOf(roster.Current),
            StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD],
        });
        SafeCrossing.Engine.GameEngine.Current = engine;
        GameContent.Register(engine);

        BenchRun? bench = null;
        if (options.BenchScene is { } benchScene)
        {
            if (!engine.Scenes.Exists(benchScene))
            {
                Log.Error($"Cannot measure the scene '{benchScene}': there is no such scene.");
                return 1;
            }
            // Made before the first load, so that load's frame is known for one.
            bench = new BenchRun(engine.Scenes, benchScene, options.Frames ?? DefaultBenchFrames);
        }
        // The loader is opened first in every run, so measuring it means asking for no scene after
        // it.
        var benchesLoader = options.BenchScene == TagManager.SCENE_NAME_LOADER;
        // Levels count from 1 on the command line and from 0 in GetLevelName: --level 3 asks for
        // GetLevelName(2).
        StartupRequest.FirstScene = options.Level is { } level ? TagManager.GetLevelName(level - 1)
            : benchesLoader ? null
            : options.BenchScene ?? options.Scene;
        StartupRequest.StartInHeadset = options.Vr;
        StartupRequest.StartInEnglish = options.English;
        // Given on the command line, they hold for this run over each player's own settings.
        StartupRequest.Language = options.LanguageGiven ? options.English ? GameLanguage.English : GameLanguage.Polish : null;
        // For these four, null means the option was not given.
        StartupRequest.FillTime = options.FillTime;
        StartupRequest.SubtitleSize = options.SubtitleSize;
        StartupRequest.Captions = options.Captions;
        StartupRequest.SnapTurn = options.SnapTurn;
        // Scripted runs go straight to the asked-for scene; measuring the loader shows its world as a player sees it.
        StartupRequest.SkipHold = (options.BenchScene is not null && !benchesLoader) || (options.Frames is not null && StartupRequest.FirstScene is not null);

        if (!engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER))
        {
            Log.Error($"The first scene '{TagManager.SCENE_NAME_LOADER}' could not be opened.");
            return 1;
        }
        if (options.ShowPaths) SplinePathView.Show(engine);
        var autoplay = options.Autoplay ? AutoPlayer.Attach(engine) : null;
        if (autoplay is not null) autoplay.Careless = options.AutoplayCareless;
        // A benchmark only uses the autoplayer to drive the level; its own figures are the result.
        var autoplayDecides = autoplay is not null && options.BenchScene is null;

        // The autoplayer gets its own headless loop only when its verdict is the result. With
        // --bench it stays attached to the engine, but RunHeadless drives the frames so that they
        // are measured.
        var code = options.Headless
            ? autoplayDecides ? HeadlessAutoplay.Run(engine, autoplay!, options.Frames) : RunHeadless(engine, options, bench)
            : DesktopRunner.Run(engine, options, dataDir, bench, autoplay, warming);
        if (bench is { GaveUp: true })
        {
            Log.Error($"The scene '{bench.Scene}' did not open within {BenchRun.StartPatienceFrames} frames; nothing was measured.");
            code = 1;
        }
        else if (autoplayDecides && code == 0)
        {
            // Called before ExitCode is read, with the reason the run ended, since the window may
            // close or the frames run out with the level unfinished.
            autoplay!.StopEarly(options.Headless ? $"after {options.Frames} frames" : "when the window closed");
            code = autoplay.ExitCode;
        }
        // Shut down before the errors are counted, so that errors logged while closing are
        // included.
        engine.Shutdown();
        Log.Info($"Finished with {errors.Errors} error line(s)");
        // A non-zero code is kept. Otherwise logged errors turn 0 into 1 only for headless and
        // screenshot runs; an ordinary window that logged two errors still exits with 0.
        return code != 0 ? code : errors.Errors > 0 && (options.Headless || options.Screenshot is not null) ? 1 : 0;
    }

    /// <summary>
    /// Text that is not one of the known codes is passed through unchanged.
    /// </summary>
    private static string PlayerProblemText(string problem) => problem switch
    {
        "full" => $"there are already {PlayerRoster.MaxPlayers} players",
        "not-saved" => "the new player could not be saved (see the log)",
        _ => problem,
    };

    private static int ExportResults(PlayerRoster roster, string contentRoot, string csv)
    {
        // The level names in the exported file are the Polish ones, whatever --language says;
        // level 3 is looked up as "level-3".
        var names = LocalizationTable.Read("localization/menu.texts.json", Path.Combine(contentRoot, "localization", "menu.texts.json"));
        try
        {
            ResultsCsv.Write(ClassResults.Read(roster), csv, level => names.Entry($"level-{level}").Pl);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the results to {csv}: {ex.Message}");
            return 1;
        }
        Log.Info($"The results of {roster.Players.Count} player(s) were written to {Path.GetFullPath(csv)}");
        return 0;
    }

    /// <summary>
    /// Steps the engine as fast as it will go, with no window and no pacing. It returns 0 even when
    /// a benchmark gave up; Run turns that into a failure afterwards.
    /// </summary>
    private static int RunHeadless(GameEngine engine, LaunchOptions options, BenchRun? bench)
    {
        // With a benchmark this is the very object that EndFrame fills, so the report below serves
        // both cases.
        var stats = bench?.Statistics ?? new FrameStatistics();
        // Ignored with a benchmark, which decides for itself when to stop.
        var frames = options.Frames ?? 1;
        var watch = new Stopwatch();
        // A benchmark counts from the moment its scene is open, load frames aside; a plain run counts every frame.
        for (var i = 0; bench is null ? i < frames : !bench.ShouldStop; i++)
        {
            watch.Restart();
            engine.Step(FixedStep);
            // The drawing costs keep their zero defaults, which is why the report leaves those
            // phases out.
            var sample = new FrameSample(watch.Elapsed.TotalSeconds, engine.LastEngineSeconds);
            if (bench is null) stats.Add(sample);
            else bench.EndFrame(sample);
        }
        Console.WriteLine(stats.Report(bench is not null ? $"bench {bench.Scene} (headless)" : "headless run", drawing: false));
        return 0;
    }
}
