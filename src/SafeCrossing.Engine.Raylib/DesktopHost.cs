using System.Diagnostics;
using Raylib_cs;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Platform;
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>
/// The desktop window and its main loop, with the scene renderer; everything else is a
/// <see cref="HostModule"/> registered in order (input, audio output, the screen saver, window
/// keys, the headset view, particles, the interface), and modules are the one way to draw into
/// a frame. Each frame: the modules' BeforeStep, the
/// engine steps and draws (the presenter's 3D views with the modules' world drawing, then their
/// screen drawing), the modules' AfterStep, then the loop waits for the display's frame rate.
/// Closing the window shuts the engine down, then the modules in reverse order, then GL.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float FirstFrameSeconds = 1f / 60f;

    private readonly FramePacer _pacer = new();
    private readonly List<HostModule> _modules = [];
    private Action? _draw;
    private SceneRenderer? _renderer;
    private MultisampleTarget? _frameTarget;
    private string? _pendingScreenshot;
    private string? _raylibScratch;
    private bool _closeRequested;
    private bool _closed;

    public DesktopHost(GameEngine engine, DesktopHostOptions? options = null)
    {
        Engine = engine;
        Options = options ?? new DesktopHostOptions();
    }

    public GameEngine Engine { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The scene renderer; there once the window is open.</summary>
    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    public bool IsOpen => _renderer is not null && !_closed;

    /// <summary>Antialiasing samples per pixel the window draws with (0: off); chosen when it opens.</summary>
    public int Samples => _renderer?.Samples ?? 0;

    /// <summary>What puts the 3D views on the window; the stereo presentation replaces the standard one.</summary>
    public IViewPresenter Presenter { get; set; } = new MonoViewPresenter();

    /// <summary>The modules in the order they were registered.</summary>
    public IReadOnlyList<HostModule> Modules => _modules;

    public event Action<FrameTiming>? FrameFinished;

    public FrameTiming LastFrame { get; private set; }

    /// <summary>How long making the last loaded scene ready for drawing took.</summary>
    public double LastPrepareSeconds { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>Adds a module; modules hear every hook in the order they were registered. Register before the window opens.</summary>
    public T Register<T>(T module) where T : HostModule
    {
        if (_renderer is not null) throw new InvalidOperationException("Modules are registered before the window opens.");
        if (_modules.Contains(module)) return module;
        module.Attach(this);
        _modules.Add(module);
        return module;
    }

    /// <summary>The first registered module of a type, or null.</summary>
    public T? Module<T>() where T : HostModule
    {
        foreach (var m in _modules)
        {
            if (m is T found) return found;
        }
        return null;
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Opens the window; false (with the reason) when there is no display to open it on.</summary>
    public bool Open(out string error)
    {
        error = "";
        if (_renderer is not null) return true;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "There is no display to open a window on (DISPLAY is not set).";
            return false;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: whether to multisample is decided once the GL renderer is known,
        // and then the frame is drawn into a multisampled surface of our own.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenWindowAwayFromTheWorkingFolder();
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "The window could not be opened (no usable display or OpenGL 3.3).";
            DeleteScratch();
            return false;
        }
        WindowIcon.Apply(WindowIcon.Load(Options.IconFiles));
        // Only the key the options name closes the window; every other key is the game's.
        Raylib_cs.Raylib.SetExitKey(Options.CloseKey is { } close ? Input.RaylibKeyMap.Keys.First(k => k.Key == close).Sources[0] : KeyboardKey.Null);
        FollowTheSystemsWindowSize();
        if (Options.FullScreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Engine.Display.RefreshRate = Math.Max(0, Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()));
        Engine.Display.SendToBackRequested += Minimise;
        Engine.Display.QuitRequested += RequestClose;
        UpdateDisplaySize();
        _renderer = new SceneRenderer(Engine) { Samples = ChooseSamples(), MeasuresGpuWait = Options.MeasureGpuWait, Merges = !Options.DrawUnmerged };
        _renderer.WorldDrawer = DrawModulesWorld;
        Log.Info($"Window {Engine.Display.Width}x{Engine.Display.Height}, OpenGL {Rlgl.GetVersion()}, display {(Engine.Display.RefreshRate > 0 ? $"{Engine.Display.RefreshRate} Hz" : "rate unknown")}");
        EachModule(nameof(HostModule.Open), 0, static (m, _) => m.Open());
        Engine.Scenes.SceneLoaded += PrepareLoadedScene;
        PrepareScene();
        return true;
    }

    private void PrepareLoadedScene(Scenes.Scene scene) => PrepareScene();

    private void PrepareScene()
    {
        if (_renderer is null || _closed) return;
        var start = Stopwatch.GetTimestamp();
        try
        {
            _renderer.Prepare();
        }
        catch (Exception ex)
        {
            Log.Error($"Preparing the scene for drawing failed: {ex.GetType().Name}: {ex.Message}");
        }
        EachModule(nameof(HostModule.PrepareScene), 0, static (m, _) => m.PrepareScene());
        // The load's garbage is collected with the load, so the first seconds of play start with
        // the collector's whole allowance and do not pause for what reading the scene left behind.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        LastPrepareSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private int ChooseSamples()
    {
        var maxSamples = GlFunctions.CanMultisample ? GlFunctions.GetInteger(GlFunctions.MaxSamples) : 0;
        var samples = AntialiasingChoice.Choose(GlFunctions.RendererName(), Options.Msaa, maxSamples, out var reason);
        Log.Info($"Antialiasing: {AntialiasingChoice.Describe(samples)} ({reason})");
        return samples;
    }

    /// <summary>
    /// Raylib saves its own F12 capture into the folder that was current when the window opened;
    /// open it from a scratch folder so those copies never land beside the player's files.
    /// </summary>
    private void OpenWindowAwayFromTheWorkingFolder()
    {
        var current = Directory.GetCurrentDirectory();
        try
        {
            _raylibScratch ??= Path.Combine(Path.GetTempPath(), $"safecrossing-window-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(_raylibScratch);
            Directory.SetCurrentDirectory(_raylibScratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _raylibScratch = null;
        }
        try
        {
            Raylib_cs.Raylib.InitWindow(Math.Max(64, Options.Width), Math.Max(64, Options.Height), Options.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(current);
        }
    }

    /// <summary>
    /// A system may make the window smaller than asked while creating it (Windows fits a window
    /// and its frame into a smaller screen), before raylib listens for sizes: raylib would then
    /// draw for rows that are not there, and the top of the picture would be lost. Resizing once
    /// through raylib, to a pixel less and back, makes it hear the size the window really has.
    /// </summary>
    private static void FollowTheSystemsWindowSize()
    {
        if (!WindowClientArea.TryGet(out var width, out var height) || height < 2) return;
        var (askedWidth, askedHeight) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if ((width, height) == (askedWidth, askedHeight)) return;
        Raylib_cs.Raylib.SetWindowSize(width, height - 1);
        Raylib_cs.Raylib.SetWindowSize(width, height);
        Log.Info($"Window: the system made it {width}x{height} instead of {askedWidth}x{askedHeight}, and the game draws for that.");
    }

    /// <summary>Why the window could not be opened, once <see cref="Run"/> has returned 1 for it.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Opens the window if needed and runs frames until it is closed; 0 on a normal end, 1 when no window could open.</summary>
    public int Run()
    {
        if (!Open(out var error))
        {
            Log.Error(error);
            OpenProblem = error;
            return 1;
        }
        var screenshotRun = Options.ScreenshotAfterFrames is > 0;
        var fixedStep = Options.FixedStep ?? (screenshotRun ? 1f / 60f : (float?)null);
        var clock = Stopwatch.StartNew();
        var lastStart = -1.0;
        try
        {
            while (!_closeRequested && !Raylib_cs.Raylib.WindowShouldClose())
            {
                var start = clock.Elapsed.TotalSeconds;
                var dt = fixedStep ?? (float)(lastStart < 0 ? FirstFrameSeconds : start - lastStart);
                lastStart = start;
                FramesRun++;
                if (screenshotRun && FramesRun == Options.ScreenshotAfterFrames && Options.ScreenshotFile is { } file) _pendingScreenshot = file;
                var (submit, wait, swap) = RunFrame(dt);
                var work = clock.Elapsed.TotalSeconds - start;
                LastFrame = new FrameTiming(work, Engine.LastEngineSeconds, submit, wait, swap, Renderer.Statistics.DrawCalls, Renderer.Statistics.Triangles);
                FrameFinished?.Invoke(LastFrame);
                if (screenshotRun && FramesRun >= Options.ScreenshotAfterFrames) break;
                if (Options.MaxFrames is { } max && FramesRun >= max) break;
                _pacer.Wait(fixedStep is null || !screenshotRun ? Engine.Display.TargetFrameRate : 0);
            }
        }
        finally
        {
            Close();
        }
        return 0;
    }

    /// <summary>Runs one frame; returns the seconds spent submitting the drawing, waiting for GL, and swapping.</summary>
    private (double Submit, double Wait, double Swap) RunFrame(float dt)
    {
        UpdateDisplaySize();
        EachModule(nameof(HostModule.BeforeStep), 0, static (m, _) => m.BeforeStep());
        Raylib_cs.Raylib.BeginDrawing();
        Engine.Step(dt, _draw ??= Draw);
        var waitInDrawing = Renderer.TakeWaitSeconds();
        var flushStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        var flush = Stopwatch.GetElapsedTime(flushStart).TotalSeconds;
        Renderer.WaitForGpu();
        var wait = waitInDrawing + Renderer.TakeWaitSeconds();
        var swapStart = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        var swap = Stopwatch.GetElapsedTime(swapStart).TotalSeconds;
        ForgetRaylibCaptures();
        EachModule(nameof(HostModule.AfterStep), 0, static (m, _) => m.AfterStep());
        return (Math.Max(0, Engine.LastRenderSeconds - waitInDrawing) + flush, wait, swap);
    }

    private void Draw()
    {
        var (width, height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        var multisampled = BeginMultisampledFrame(width, height);
        try
        {
            DrawFrame(width, height);
        }
        finally
        {
            if (multisampled) _frameTarget!.End(0);
        }
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            SaveScreen(path);
        }
    }

    /// <summary>
    /// With multisampling on, the frame is drawn into a multisampled surface and resolved into the
    /// window before it is shown; a presenter with pictures of its own (the headset view) multisamples those instead.
    /// </summary>
    private bool BeginMultisampledFrame(int width, int height)
    {
        if (Renderer.Samples <= 0 || Presenter.DrawsOwnPictures) return false;
        _frameTarget ??= new MultisampleTarget(Renderer.Samples);
        if (_frameTarget.Begin(width, height)) return true;
        Log.Warning($"Antialiasing: a {Renderer.Samples}x multisampled surface could not be made; drawing without it.");
        Renderer.Samples = 0;
        _frameTarget.Dispose();
        _frameTarget = null;
        return false;
    }

    private void DrawFrame(int width, int height)
    {
        Presenter.Present(Renderer, width, height);
        EachModule(nameof(HostModule.DrawScreen), new ScreenPass(width, height), static (m, pass) => m.DrawScreen(pass));
    }

    private static void SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var saved = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (saved) Log.Info($"Screenshot saved: {full}");
            else Log.Error($"The screenshot could not be saved to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be saved to {path}: {ex.Message}");
        }
    }

    private void ForgetRaylibCaptures()
    {
        if (_raylibScratch is null || !Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_raylibScratch, "screenshot*.png")) File.Delete(f);
        }
        catch (IOException)
        {
        }
    }

    private void UpdateDisplaySize()
    {
        Engine.Display.Width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        Engine.Display.Height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
    }

    private void Minimise() => Raylib_cs.Raylib.MinimizeWindow();

    private void DrawModulesWorld(ViewContext view) => EachModule(nameof(HostModule.DrawWorld), view, static (m, v) => m.DrawWorld(v));

    // Every hook goes through here, so a failing module is logged and the others still hear it.
    // The hooks are static lambdas: one delegate each for the program's life, no garbage a frame.
    private void EachModule<T>(string hook, T argument, Action<HostModule, T> call)
    {
        foreach (var m in _modules) Guarded(m, hook, argument, call);
    }

    private static void Guarded<T>(HostModule module, string hook, T argument, Action<HostModule, T> call)
    {
        try
        {
            call(module, argument);
        }
        catch (Exception ex)
        {
            Log.Error($"The {module.GetType().Name} module failed in {hook}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Shuts the engine down, closes the modules in reverse order, frees GL and closes the window.</summary>
    public void Close()
    {
        if (_closed || _renderer is null) return;
        _closed = true;
        Engine.Display.SendToBackRequested -= Minimise;
        Engine.Display.QuitRequested -= RequestClose;
        Engine.Scenes.SceneLoaded -= PrepareLoadedScene;
        Engine.Shutdown();
        for (var i = _modules.Count - 1; i >= 0; i--) Guarded(_modules[i], nameof(HostModule.Close), 0, static (m, _) => m.Close());
        _renderer.Dispose();
        _frameTarget?.Dispose();
        _frameTarget = null;
        Raylib_cs.Raylib.CloseWindow();
        GlFunctions.Forget();
        DeleteScratch();
    }

    private void DeleteScratch()
    {
        if (_raylibScratch is null) return;
        try
        {
            Directory.Delete(_raylibScratch, recursive: true);
        }
        catch (IOException)
        {
        }
        _raylibScratch = null;
    }

    public void Dispose() => Close();
}
