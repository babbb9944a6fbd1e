using System.Diagnostics;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib;
using SafeCrossing.Engine.Raylib.Audio;
using SafeCrossing.Engine.Raylib.Input;
using SafeCrossing.Engine.Raylib.Interface;
using SafeCrossing.Engine.Raylib.Particles;
using SafeCrossing.Engine.Raylib.Rendering;
using SafeCrossing.Engine.Raylib.Stereo;

namespace SafeCrossing.Launch;

/// <summary>Runs the game in a desktop window: input, the frame, drawing in both presentations, sound.</summary>
public static class DesktopRunner
{
    public static int Run(Engine.Engine engine, LaunchOptions options, string dataDir, BenchRun? bench)
    {
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            ScreenshotAfterFrames = options.Screenshot is not null ? options.Frames : null,
            ScreenshotFile = options.Screenshot,
            MaxFrames = options.Screenshot is null && bench is null ? options.Frames : null,
            FixedStep = options.Frames is not null ? GameLauncher.FixedStep : null,
            Msaa = options.Msaa,
            MeasureGpuWait = bench is not null,
        });

        var input = new RaylibInputReader();
        RaylibAudioOutput? audio = null;
        InterfaceRenderer? ui = null;
        ParticleDrawer? particles = null;
        StereoViewPresenter? stereo = null;

        host.WindowOpened += () =>
        {
            audio = RaylibAudioOutput.TryOpen(engine.Audio);
            ui = new InterfaceRenderer();
            particles = new ParticleDrawer();
            stereo = new StereoViewPresenter(engine) { DrawEyeOverlay = (w, h) => ui.DrawScreenSpace(engine, w, h) };
            host.Presenter = stereo;
        };
        // Both presentations' screen sizes: the player may switch in the middle of a level.
        host.PreparingScene += () =>
        {
            particles?.Prepare();
            if (stereo is null || ui is null) return;
            var (width, height) = (engine.Display.Width, engine.Display.Height);
            stereo.Prepare(width, height);
            var (eyeWidth, eyeHeight) = stereo.EyeSize(width, height);
            ui.Prepare(engine, [new Vector2(width, height), new Vector2(eyeWidth, eyeHeight)]);
        };
        host.BeforeStep += () =>
        {
            input.Poll(engine.Input.Feed);
            // The screen layer is laid out for an eye's picture while the headset view is on.
            if (stereo is not null)
            {
                var (eyeWidth, eyeHeight) = stereo.EyeSize(engine.Display.Width, engine.Display.Height);
                engine.Display.EyeViewSize = new Vector2(eyeWidth, eyeHeight);
            }
        };
        host.DrawWorld += view =>
        {
            particles?.Draw(engine, view.Right, view.Up);
            ui?.DrawWorldSpace(engine);
        };
        // In the headset view the screen-space layer is already inside each eye.
        host.DrawScreen += pass =>
        {
            if (stereo is { IsStereo: false }) ui?.DrawScreenSpace(engine, pass.Width, pass.Height);
        };
        host.AfterStep += () => audio?.Pump();
        host.ShuttingDown += () =>
        {
            audio?.Dispose();
            ui?.Dispose();
            particles?.Dispose();
            stereo?.Dispose();
            input.Dispose();
        };

        var first = true;
        host.FrameFinished += timing =>
        {
            if (first)
            {
                first = false;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"First frame drawn {sinceStart.TotalMilliseconds:0} ms after start");
            }
            if (bench is null) return;
            bench.EndFrame(new FrameSample(timing.FrameSeconds, timing.EngineSeconds, timing.SubmitSeconds, timing.WaitSeconds,
                timing.SwapSeconds, timing.DrawCalls, timing.Triangles));
            if (bench.ShouldStop) host.RequestClose();
        };

        var code = host.Run();
        if (bench is not null && host.FramesRun > 0)
        {
            var mode = stereo?.IsStereo == true ? "headset" : "standard";
            var antialiasing = AntialiasingChoice.Describe(host.Samples);
            Console.WriteLine(bench.Statistics.Report($"bench {bench.Scene} ({mode}, {engine.Display.Width}x{engine.Display.Height}, antialiasing {antialiasing})", drawing: true));
        }
        return code;
    }
}
