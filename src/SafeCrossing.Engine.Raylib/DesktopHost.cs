using System.Diagnostics;
using Raylib_cs;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>
/// The desktop window and its main loop. Each frame: the input hook reads the devices, the
/// engine steps and draws (the presenter's 3D views, then the flat screen pass), the after-step
/// hook pumps audio, then the loop waits for the display's frame rate. F11 toggles full screen,
/// F12 saves a screenshot. Closing the window shuts the engine down, then the hooks, then GL.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float FirstFrameSeconds = 1f / 60f;

    private readonly FramePacer _pacer = new();
    private readonly HookList<Action<ScreenPass>> _screenHooks = new();
    private readonly HookList<Action> _beforeStepHooks = new();
    private readonly HookList<Action> _afterStepHooks = new();
    private Action? _draw;
    private SceneRenderer? _renderer;
    private string? _pendingScreenshot;
    private string? _raylibScratch;
    private bool _closeRequested;
    private bool _closed;

    public DesktopHost(Engine engine, DesktopHostOptions? options = null)
    {
        Engine = engine;
        Options = options ?? new DesktopHostOptions();
    }

    public Engine Engine { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The scene renderer; there once the window is open.</summary>
    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    public bool IsOpen => _renderer is not null && !_closed;

    /// <summary>What puts the 3D views on the window; the stereo presentation replaces the standard one.</summary>
    public IViewPresenter Presenter { get; set; } = new MonoViewPresenter();

    /// <summary>The window and GL are up: load GPU resources here.</summary>
    public event Action? WindowOpened;

    /// <summary>Before each step: read the devices into <c>engine.Input.Feed</c>.</summary>
    public event Action? BeforeStep;

    /// <summary>Inside every 3D view after the scene, in engine world coordinates.</summary>
    public event Action<ViewContext>? DrawWorld;

    /// <summary>After the 3D views: the flat interface, in window pixels.</summary>
    public event Action<ScreenPass>? DrawScreen;

    /// <summary>After each step: pump audio to the device.</summary>
    public event Action? AfterStep;

    /// <summary>The window is closing and the engine has shut down: close devices here.</summary>
    public event Action? ShuttingDown;

    public event Action<FrameTiming>? FrameFinished;

    public FrameTiming LastFrame { get; private set; }

    public long FramesRun { get; private set; }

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
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        OpenWindowAwayFromTheWorkingFolder();
        if (!Raylib_cs.Raylib.IsWindowReady() && Options.Msaa)
        {
            // Some drivers refuse a multisampled window outright: try again without.
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            OpenWindowAwayFromTheWorkingFolder();
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "The window could not be opened (no usable display or OpenGL 3.3).";
            DeleteScratch();
            return false;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back button
        if (Options.FullScreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Engine.Display.RefreshRate = Math.Max(0, Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()));
        Engine.Display.SendToBackRequested += Minimise;
        UpdateDisplaySize();
        _renderer = new SceneRenderer(Engine);
        _renderer.DrawWorld += ForwardDrawWorld;
        Log.Info($"Window {Engine.Display.Width}x{Engine.Display.Height}, OpenGL {Rlgl.GetVersion()}, display {(Engine.Display.RefreshRate > 0 ? $"{Engine.Display.RefreshRate} Hz" : "rate unknown")}");
        Raise(WindowOpened, nameof(WindowOpened));
        return true;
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

    /// <summary>Opens the window if needed and runs frames until it is closed; 0 on a normal end, 1 when no window could open.</summary>
    public int Run()
    {
        if (!Open(out var error))
        {
            Log.Error(error);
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
                RunFrame(dt);
                var work = clock.Elapsed.TotalSeconds - start;
                LastFrame = new FrameTiming(work, Engine.LastEngineSeconds, Engine.LastRenderSeconds, Renderer.Statistics.DrawCalls, Renderer.Statistics.Triangles);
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

    private void RunFrame(float dt)
    {
        UpdateDisplaySize();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12) && Options.ScreenshotFolder is { } folder)
        {
            _pendingScreenshot = Path.Combine(folder, $"SafeCrossing-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }
        Raise(BeforeStep, nameof(BeforeStep), _beforeStepHooks);
        Raylib_cs.Raylib.BeginDrawing();
        Engine.Step(dt, _draw ??= Draw);
        Raylib_cs.Raylib.EndDrawing();
        ForgetRaylibCaptures();
        Raise(AfterStep, nameof(AfterStep), _afterStepHooks);
    }

    private void Draw()
    {
        var (width, height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Presenter.Present(Renderer, width, height);
        if (DrawScreen is not null)
        {
            var pass = new ScreenPass(width, height);
            foreach (var drawer in _screenHooks.Of(DrawScreen))
            {
                try
                {
                    ((Action<ScreenPass>)drawer)(pass);
                }
                catch (Exception ex)
                {
                    Log.Error($"A screen drawer failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            SaveScreen(path);
        }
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

    private void ForwardDrawWorld(ViewContext view) => DrawWorld?.Invoke(view);

    private static void Raise(Action? hooks, string name, HookList<Action>? kept = null)
    {
        if (hooks is null) return;
        foreach (var hook in kept is null ? hooks.GetInvocationList() : kept.Of(hooks))
        {
            try
            {
                ((Action)hook)();
            }
            catch (Exception ex)
            {
                Log.Error($"The {name} hook failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Shuts the engine down, lets the hooks close their devices, frees GL and closes the window.</summary>
    public void Close()
    {
        if (_closed || _renderer is null) return;
        _closed = true;
        Engine.Display.SendToBackRequested -= Minimise;
        Engine.Shutdown();
        Raise(ShuttingDown, nameof(ShuttingDown));
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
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
