/*
 * Checks that scene loads happen at the right moment, in the right order and with failures
 * reported. Make registers two code-built scenes whose recorders write to one journal; tests then
 * load by name, step the engine and compare the journal, the active scene or the log. LoadSceneNow
 * takes effect within the call, LoadScene at the end of the next step, and LoadSceneAsync on the
 * second step after it. CountingSource wraps another source to show when a scene is read again.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Tests.Core;

public class SceneManagerTests
{
    private const float Frame = 1f / 60;

    private static GameEngine Make(out List<string> journal)
    {
        var engine = new GameEngine();
        // A lambda cannot capture an out parameter, so the builders close over this local and the
        // caller gets the same list.
        var log = new List<string>();
        journal = log;
        engine.Scenes.AddSource(new CodeSceneSource()
            .Add("One", (e, s) => Build(e, "first", log))
            .Add("Two", (e, s) => Build(e, "second", log)));
        return engine;
    }

    private static void Build(GameEngine engine, string label, List<string> journal)
    {
        var o = new SceneObject(engine, label);
        var r = o.AddComponent<Recorder>();
        // Set after AddComponent, yet the tests see labelled Awake entries: a load wakes the new
        // objects only once the builder has returned.
        r.Journal = journal;
        r.Label = label;
    }

    [Fact]
    public void A_load_at_once_replaces_the_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        var engine = Make(out var journal);
        Assert.True(engine.Scenes.LoadSceneNow("One"));
        var keeper = new SceneObject(engine, "Keeper");
        keeper.SurviveSceneLoads();
        // Drops the Awake and OnEnable of the first scene, so the list below holds just the one
        // step.
        journal.Clear();

        Assert.True(engine.Scenes.LoadScene("Two"));
        Assert.Equal("One", engine.Scenes.ActiveScene.Name);
        engine.Step(Frame);
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
        // The old scene gets its full frame before it goes, and the new one wakes only after that;
        // its Start is missing since it waits for a later frame.
        Assert.Equal(["first.Start", "first.Update", "first.LateUpdate", "first.OnDisable", "first.OnDestroy", "second.Awake", "second.OnEnable"], journal);
        Assert.True(keeper.IsPresent());
        Assert.NotNull(engine.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void A_background_load_reports_progress_and_completes_on_a_later_frame()
    {
        var engine = Make(out _);
        engine.Scenes.LoadSceneNow("One");
        var op = engine.Scenes.LoadSceneAsync("Two");
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.1f, 0.99f);
        engine.Step(Frame);
        Assert.Equal("One", engine.Scenes.ActiveScene.Name);
        engine.Step(Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("scenes/One")]
    public void A_name_that_is_not_a_scene_logs_an_error_and_the_game_stays(string name)
    {
        var engine = Make(out _);
        engine.Scenes.LoadSceneNow("One");
        using var log = LogCapture.Start();
        Assert.False(engine.Scenes.LoadScene(name));
        engine.Step(Frame);
        Assert.Equal("One", engine.Scenes.ActiveScene.Name);
        // Checked before the background attempt, so the single error belongs to LoadScene.
        Assert.Single(log.Errors);
        Assert.True(engine.Scenes.LoadSceneAsync(name).Failed);
    }

    [Fact]
    public void The_scene_loaded_event_comes_after_the_new_objects_woke()
    {
        var engine = Make(out var journal);
        string? seen = null;
        // The count is read when the event fires: 2 is Awake plus OnEnable of the one recorder.
        engine.Scenes.SceneLoaded += s => seen = $"{s.Name}:{journal.Count}";
        engine.Scenes.LoadSceneNow("One");
        Assert.Equal("One:2", seen);
    }

    /// <summary>Counts how often each scene is read.</summary>
    private sealed class CountingSource(ISceneSource inner) : ISceneSource
    {
        public Dictionary<string, int> Reads { get; } = [];

        public bool Has(string name) => inner.Has(name);

        public IScenePlan? Prepare(GameEngine engine, string name)
        {
            // Only Prepare counts as a read; Has passes through uncounted.
            Reads[name] = Reads.GetValueOrDefault(name) + 1;
            return inner.Prepare(engine, name);
        }
    }

    [Fact]
    public void A_preloaded_scene_is_read_once_and_built_by_its_load_and_any_other_load_drops_it()
    {
        var engine = new GameEngine();
        var source = new CountingSource(new CodeSceneSource()
            .Add("One", (e, _) => new SceneObject(e, "first"))
            .Add("Two", (e, _) => new SceneObject(e, "second")));
        engine.Scenes.AddSource(source);

        engine.Scenes.Preload("Two");
        engine.Scenes.Preload("Two");
        Assert.Equal(1, source.Reads["Two"]);
        Assert.True(engine.Scenes.LoadScene("Two"));
        engine.Step(Frame);
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
        Assert.Equal("second", Assert.Single(engine.Scenes.ActiveScene.Roots).Name);
        Assert.Equal(1, source.Reads["Two"]);

        // Used once: loading it again reads it again.
        engine.Scenes.LoadSceneNow("Two");
        Assert.Equal(2, source.Reads["Two"]);

        // Another scene's load ends the preload, so a much later load reads the file as it is then.
        engine.Scenes.Preload("One");
        engine.Scenes.LoadSceneNow("Two");
        engine.Scenes.LoadSceneNow("One");
        // Read once for the preload and, since loading Two dropped that plan, once more for its
        // own load.
        Assert.Equal(2, source.Reads["One"]);
    }

    [Fact]
    public void A_preload_of_a_missing_scene_is_logged_once_and_its_load_fails()
    {
        var engine = Make(out _);
        using var log = LogCapture.Start();
        engine.Scenes.Preload("Nowhere");
        Assert.False(engine.Scenes.LoadScene("Nowhere"));
        // The preload has already logged the name, so the failed load returns false without a
        // second message.
        Assert.Single(log.Messages, m => m.Contains("Nowhere"));
    }
}
