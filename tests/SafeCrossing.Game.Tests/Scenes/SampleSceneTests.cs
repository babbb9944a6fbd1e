/*
 * Opens scenes from the content folder in a headless engine and steps them at a fixed frame time.
 * The constructor resets the static game state, makes the engine current and registers the game's
 * content, all of which must precede Open. Tests then call Open, advance with Run and look objects
 * up by name with Find. Theory data comes from listing the scene files, so the set of cases
 * follows the folder. The log capture spans the engine's whole life and serves as evidence in
 * several tests.
 */
using SafeCrossing.Engine;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Scenes;

/// <summary>The one-feature sample scenes of the content folder open on their own and run without an error line.</summary>
public sealed class SampleSceneTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    public SampleSceneTests()
    {
        GameStatics.ResetAll();
        // The fixed seed makes random choices repeat between runs, and the new store keeps saved
        // values from passing between tests. The stereo device named here is the one a test loads
        // later.
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentFolder.Root, Seed = 1, Store = new KeyValueStore(), StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
    }

    /// <summary>Every Sample*.scene.json there is, so a new sample is covered without a line here.</summary>
    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Root, "scenes"), "Sample*.scene.json").Order())
        {
            // Cuts the whole double ending, so SampleTrigger.scene.json becomes SampleTrigger;
            // removing only the last extension would leave ".scene" in the name.
            data.Add(Path.GetFileName(file)[..^".scene.json".Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_opens_and_runs_in_both_presentations_without_an_error_line(string scene)
    {
        Open(scene);
        Run(3f);
        // The same running scene is switched to stereo without reopening it, so the log checks
        // below cover both presentations and the change between them.
        _engine.Vr.LoadDeviceByName(TagManager.VR_DEVICE_CARDBOARD);
        _engine.Vr.Enabled = true;
        Run(3f);
        Assert.True(_engine.Vr.IsStereoActive);
        Assert.Empty(_log.Errors);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_trigger_sample_lights_its_lamp_only_while_the_crate_is_in_the_zone()
    {
        Open("SampleTrigger");
        var lamp = Find<MeshRenderer>("Lamp");
        var crate = Find<MeshRenderer>("Crate").Transform;
        bool sawLit = false, sawDark = false;
        // Lit is required below 1.1 and dark above 1.3, that is 0.1 either side of 0.8 + 0.4 =
        // 1.2. Between those distances either state is accepted, as contact may register a frame
        // early or late.
        for (var i = 0; i < 7 * 60; i++)
        {
            _engine.Step(GameWorld.Frame);
            var lit = lamp.Material.Emission != Color.Black;
            var inside = MathF.Abs(crate.Position.X) < 0.8f + 0.4f - 0.1f;
            var outside = MathF.Abs(crate.Position.X) > 0.8f + 0.4f + 0.1f;
            if (inside) Assert.True(lit, $"dark with the crate at {crate.Position.X}");
            if (outside) Assert.False(lit, $"lit with the crate at {crate.Position.X}");
            sawLit |= lit;
            sawDark |= !lit;
        }
        // Guards against an empty pass: a crate that never moved would satisfy the checks in the
        // loop without showing both states.
        Assert.True(sawLit && sawDark);
        // Two entries show that the crate came back in after leaving, so the trigger works more
        // than once.
        Assert.True(_log.Count("'Crate' entered the zone 'Zone'") >= 2);
    }

    [Fact]
    public void The_button_sample_counts_its_clicks_into_the_label()
    {
        Open("SampleButton");
        Run(0.2f);
        var label = Find<Text>("Label");
        Assert.Equal("Clicks: 0", label.Value);
        var button = Find<Button>("Press");
        // The clicks go straight to the button without pointer input, and the label must be right
        // with no step in between.
        button.Click();
        button.Click();
        Assert.Equal("Clicks: 2", label.Value);
    }

    /// <summary>Every scene of the content that is not a level, a menu or the loader.</summary>
    public static TheoryData<string> OtherScenes()
    {
        string[] own = [TagManager.SCENE_NAME_LOADER, TagManager.SCENE_NAME_MENU, TagManager.SCENE_NAME_VR_MENU, "Practice"];
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Root, "scenes"), "*.scene.json").Order())
        {
            var name = Path.GetFileName(file)[..^".scene.json".Length];
            // Level names come from TagManager, so a newly added level is left out by itself,
            // while any other new scene file becomes a case.
            if (!own.Contains(name) && !Enumerable.Range(0, TagManager.LevelCount).Any(i => TagManager.GetLevelName(i) == name)) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherScenes))]
    public void Every_scene_that_is_not_a_level_or_a_menu_goes_back_to_the_menu_on_escape(string scene)
    {
        // Provides a menu of one object built in code, which must be registered before Escape asks
        // for that scene.
        _engine.Scenes.AddSource(new CodeSceneSource().Add(TagManager.SCENE_NAME_MENU, (e, _) => new SceneObject(e, "Menu")));
        Open(scene);
        Run(0.5f);
        // Its Back button is in the top left corner.
        var back = _engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "BackButton");
        Assert.True(back.SceneObject.ActiveInHierarchy);
        // The key is held for exactly one step and then released, so the game sees a single press.
        // The following 0.2 seconds give the scene change time to finish.
        _engine.Input.Feed.SetKey(Key.Escape, true);
        _engine.Step(GameWorld.Frame);
        _engine.Input.Feed.SetKey(Key.Escape, false);
        Run(0.2f);
        Assert.True(_log.Contains($"Leaving '{scene}' for the menu"), "Escape did not leave the scene");
        Assert.Equal(TagManager.SCENE_NAME_MENU, _engine.Scenes.ActiveScene.Name);
    }

    private void Open(string scene)
    {
        // A failed load stops the test here with the scene's name. The step afterwards gives the
        // new scene its first frame before anything is looked up.
        Assert.True(_engine.Scenes.LoadSceneNow(scene), $"the scene {scene} did not load");
        _engine.Step(GameWorld.Frame);
    }

    private void Run(float seconds)
    {
        // Steps in whole frames until the sum reaches the time asked for, so any positive time
        // gives at least one step.
        for (var t = 0f; t < seconds; t += GameWorld.Frame) _engine.Step(GameWorld.Frame);
    }

    /// <summary>
    /// T may be an engine type without a visible SceneObject, so the pattern goes through Component
    /// to reach the name. First throws if no object matches.
    /// </summary>
    private T Find<T>(string objectName) where T : class =>
        _engine.FindObjectsOfType<T>().First(c => c is Engine.Objects.Component { SceneObject.Name: var n } && n == objectName);

    /// <summary>
    /// The engine shuts down while the log is still capturing, and the static state is cleared last
    /// so the next test starts fresh.
    /// </summary>
    public void Dispose()
    {
        _engine.Shutdown();
        _log.Dispose();
        GameStatics.ResetAll();
    }
}
