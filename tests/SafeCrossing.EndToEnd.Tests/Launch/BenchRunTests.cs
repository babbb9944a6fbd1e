using SafeCrossing.Engine;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests.Launch;

/// <summary>
/// Which frames a benchmark counts: from its scene's opening on, load frames aside, and it ends
/// after the asked-for number even when the measured scene moves on to others.
/// </summary>
public sealed class BenchRunTests
{
    private const float Frame = 1f / 60;

    /// <summary>Loads another scene after a number of frames.</summary>
    public sealed class Hop : Component
    {
        public string next = "";
        public int afterFrames;
        private int _frames;

        protected internal override void Update()
        {
            if (++_frames == afterFrames) Engine.Scenes.LoadScene(next);
        }
    }

    private static GameEngine World(params (string Name, string Next, int After)[] scenes)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var source = new CodeSceneSource();
        foreach (var (name, next, after) in scenes)
        {
            source.Add(name, (e, _) =>
            {
                var hop = new SceneObject(e, "Hop").AddComponent<Hop>();
                hop.next = next;
                hop.afterFrames = after;
            });
        }
        engine.Scenes.AddSource(source);
        return engine;
    }

    /// <summary>Steps like the program: one sample a frame, with the frame's number as its cost so it can be traced.</summary>
    private static int Run(GameEngine engine, BenchRun bench, int limit = 5000)
    {
        var frames = 0;
        while (!bench.ShouldStop && frames < limit)
        {
            engine.Step(Frame);
            frames++;
            bench.EndFrame(new FrameSample(frames / 1000.0, 0));
        }
        return frames;
    }

    [Fact]
    public void A_measured_scene_that_loads_others_ends_after_the_asked_frames_without_its_load_frames()
    {
        // Start -> Measured after 3 frames; Measured <-> Other every 10 frames, for ever.
        var engine = World(("Start", "Measured", 3), ("Measured", "Other", 10), ("Other", "Measured", 10));
        var bench = new BenchRun(engine.Scenes, "Measured", 100);
        Assert.True(engine.Scenes.LoadSceneNow("Start"));

        var frames = Run(engine, bench);

        Assert.True(bench.IsDone);
        Assert.False(bench.GaveUp);
        Assert.Equal(100, bench.Statistics.Count);
        // Frames 1-2 are before it opened, 3 is its load; from there a load every ten frames.
        Assert.Equal(2 + 100 + bench.Statistics.SkippedLoadFrames, frames);
        Assert.InRange(bench.Statistics.SkippedLoadFrames, 9, 12);
        // Left out, but the longest (here the last: frame 3, 13, 23 ...) is kept for the report.
        Assert.Equal((3 + 10 * (bench.Statistics.SkippedLoadFrames - 1)) / 1000.0, bench.Statistics.LongestLoadFrame, 9);
        // The first counted frame is the one after the load, not the load itself.
        Assert.Equal(0.004, bench.Statistics.AfterLoad[0].Frame, 9);
        Assert.Equal(0.004, bench.Statistics.Frame.Min, 9);
    }

    [Fact]
    public void The_first_scene_measured_from_its_first_frame_skips_the_load_before_it()
    {
        // As when the loader itself is measured: it loads before the first frame, then moves on at once.
        var engine = World(("Loader", "Menu", 1), ("Menu", "Menu", 0));
        var bench = new BenchRun(engine.Scenes, "Loader", 30);
        Assert.True(engine.Scenes.LoadSceneNow("Loader"));

        var frames = Run(engine, bench);

        Assert.Equal(30, bench.Statistics.Count);
        // Frame 1 follows the loader's load and holds the menu's: both left out, as one frame.
        Assert.Equal(1, bench.Statistics.SkippedLoadFrames);
        Assert.Equal(31, frames);
        Assert.Equal(0.002, bench.Statistics.Frame.Min, 9);
    }

    [Fact]
    public void A_scene_that_never_opens_gives_up_instead_of_running_for_ever()
    {
        var engine = World(("Start", "Start", 0));
        var bench = new BenchRun(engine.Scenes, "Elsewhere", 10);
        Assert.True(engine.Scenes.LoadSceneNow("Start"));

        var frames = Run(engine, bench);

        Assert.True(bench.GaveUp);
        Assert.Equal(BenchRun.StartPatienceFrames, frames);
        Assert.Equal(0, bench.Statistics.Count);
    }
}
