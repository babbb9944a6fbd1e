using SafeCrossing.Engine;
using System.Diagnostics;
using SafeCrossing.Game.App.Autoplay;

namespace SafeCrossing.Launch;

/// <summary>A headless run that steps the engine as fast as it can until the autoplayer has finished its level.</summary>
public static class HeadlessAutoplay
{
    /// <summary>An hour of play: far beyond any level, so a run that never ends still does.</summary>
    public const int SafetyFrames = 60 * 60 * 60;

    public static int Run(GameEngine engine, AutoPlayer autoplay, int? frames)
    {
        var limit = frames ?? SafetyFrames;
        var stats = new FrameStatistics();
        var watch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < limit && !autoplay.IsFinished; i++)
        {
            watch.Restart();
            engine.Step(GameLauncher.FixedStep);
            stats.Add(new FrameSample(watch.Elapsed.TotalSeconds, engine.LastEngineSeconds));
        }
        autoplay.StopEarly($"after {limit} frames");
        Console.WriteLine(stats.Report($"autoplay (headless, {stats.Count} frames = {stats.Count * GameLauncher.FixedStep:0.0} s of play in {clock.Elapsed.TotalSeconds:0.0} s)", drawing: false));
        return autoplay.ExitCode;
    }
}
