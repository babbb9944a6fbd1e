/*
 * Checks how scene files become live objects: values, references, the order of waking, repeated
 * loads, refusal of bad files and names, and the cost of a large scene. The tests write files
 * through TempContent, load them by name with LoadSceneNow and inspect the active scene. A load
 * either replaces the active scene or returns false and leaves it as it was, and several tests
 * rely on that. Kinds and Probe are the components most scenes here use: Kinds has a field for
 * many sorts of value, and Probe serves as the target of references.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Tests.Scenes.Twins.Left;

namespace SafeCrossing.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// The syntax is part of the test: the opening comment and the trailing commas must be accepted
    /// by the reader. Changing a value here means changing its assertion in the test below.
    /// </summary>
    private const string Sample = """
        // A small scene: a hierarchy, values of every kind, references that point forward.
        {
          "objects": [
            {
              "name": "Holder",
              "tag": "Player",
              "layer": 5,
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
              "components": [
                {
                  "type": "Kinds",
                  "Flag": true, "Count": -3, "Speed": 2.5, "Precise": 0.125, "Big": 9000000000,
                  "Label": "hello", "Mood": "Busy", "Sides": "Left, Right",
                  "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4],
                  "Turn": [0, 0, 90],
                  "Tint": "#FF800080",
                  "Maybe": null,
                  "Numbers": [1, 2, 3],
                  "Names": ["a", "b"],
                  "Weights": [0.5, 1],
                  "Stops": [
                    { "Name": "first", "Where": [0, 0, 5], "Marker": "Later/Child", "Wait": 3 },
                    { "Name": "second" },
                  ],
                  "Range": { "Min": -1, "Max": 1 },
                  "Other": "Later",
                  "Anchor": "Later/Child",
                  "Probe": "Later/Child#Probe",
                  "AnyProbe": "Later/Child#IProbe",
                  "Markers": ["Holder", null, "Later/Child"],
                  "Probes": ["Later/Child", "Later/Child#Probe"],
                  "Asset": "text/hello.txt",
                  "_hidden": 7,
                  "Level": 4,
                },
                { "type": "SafeCrossing.Engine.Tests.Scenes.Twins.Left.Twin", "enabled": false },
              ],
            },
            {
              "name": "Later",
              "active": false,
              "children": [
                {
                  "name": "Child",
                  "transform": { "position": [0, 1, 0], "scale": [1, 2, 3] },
                  "components": [ { "type": "Probe", "Seen": "Holder" } ],
                },
                { "name": "Second" },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// One large scene is loaded once and compared field by field. The text asset is written beside
    /// it because the 'Asset' field needs a real file to load.
    /// </summary>
    [Fact]
    public void A_scene_file_builds_its_hierarchy_with_every_kind_of_value()
    {
        using var content = new TempContent(("scenes/Sample.scene.json", Sample), ("text/hello.txt", "hi there"));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.True(engine.Scenes.LoadSceneNow("Sample"));

        // Checked before the values, so that a fault in the sample shows up as its own message and
        // not as a puzzling wrong value further down.
        Assert.Empty(log.Errors);
        var scene = engine.Scenes.ActiveScene;
        Assert.Equal("Sample", scene.Name);
        // Only the top-level objects are roots, in file order; 'Child' and 'Second' are reached
        // through their parent or by a path such as 'Later/Child'.
        Assert.Equal(["Holder", "Later"], scene.Roots.Select(r => r.Name));
        var holder = scene.Find("Holder")!;
        var later = scene.Find("Later")!;
        var child = scene.Find("Later/Child")!;
        Assert.Equal(["Child", "Second"], later.Transform.Children.Select(c => c.SceneObject.Name));

        Assert.Equal(("Player", 5, true), (holder.Tag, holder.Layer, holder.ActiveSelf));
        Assert.False(later.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        // A single number for the scale applies to all three axes, while the child below gives one
        // number per axis.
        Assert.Equal(new Vector3(2), holder.Transform.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitX, holder.Transform.Forward) < 1e-5f, "a +90 turn about Y faces +X");
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);

        var k = holder.GetComponent<Kinds>()!;
        Assert.Equal((true, -3, 2.5f, 0.125, 9000000000L, "hello"), (k.Flag, k.Count, k.Speed, k.Precise, k.Big, k.Label));
        Assert.Equal((Mood.Busy, Sides.Left | Sides.Right), (k.Mood, k.Sides));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.V2, k.V3, k.V4));
        // Compared with a tolerance, since the angles go through a rotation and back in floating
        // point.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 90), Rotations.ToEuler(k.Turn)) < 1e-3f);
        // The hex digits are red, green, blue, alpha: FF is 255, 80 is 128 and 00 is 0, each
        // divided by 255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), k.Tint);
        Assert.Null(k.Maybe);
        Assert.Equal([1, 2, 3], k.Numbers);
        Assert.Equal(["a", "b"], k.Names);
        Assert.Equal([0.5f, 1f], k.Weights);
        Assert.Equal(2, k.Stops.Length);
        Assert.Equal(("first", new Vector3(0, 0, 5), child.Transform, 3f), (k.Stops[0].Name, k.Stops[0].Where, k.Stops[0].Marker, k.Stops[0].Wait));
        // The second stop gives only its name, so Marker stays null and Wait keeps its default of
        // 1, where the first stop set it to 3.
        Assert.Equal(("second", (Transform?)null, 1f), (k.Stops[1].Name, k.Stops[1].Marker, k.Stops[1].Wait));
        Assert.Equal((-1f, 1f), (k.Range.Min, k.Range.Max));
        var probe = child.GetComponent<Probe>()!;
        Assert.Same(later, k.Other);
        Assert.Same(child.Transform, k.Anchor);
        Assert.Same(probe, k.Probe);
        Assert.Same(probe, k.AnyProbe);
        Assert.Equal([holder.Transform, null, child.Transform], k.Markers);
        // Both spellings reach the same component: a bare object path picks the component that
        // fits the field, and '#Probe' names it outright.
        Assert.Equal([probe, probe], k.Probes);
        Assert.Equal("hi there", k.Asset!.Text);
        // The file sets this one under the key '_hidden', and the test reads it back through
        // Hidden.
        Assert.Equal(7f, k.Hidden);
        Assert.Equal(4, k.Level);
        // The reference back to the first root: 'Holder' names an object, and the field receives
        // that object's Kinds.
        Assert.Same(k, probe.Seen);

        // Twin here is the Left one, through the using at the top, matching the full name that the
        // sample has to write.
        var twin = holder.GetComponent<Twin>()!;
        Assert.False(twin.Enabled);
    }

    /// <summary>
    /// The two objects refer to each other, so whichever wakes first depends on the other being
    /// complete. Waking each object as soon as it was built would leave First looking at a Second
    /// that does not exist yet.
    /// </summary>
    [Fact]
    public void Awake_runs_after_the_whole_scene_is_built_and_sees_its_references()
    {
        using var content = new TempContent(("scenes/Order.scene.json", """
            { "objects": [
                { "name": "First", "components": [ { "type": "Probe", "Seen": "Second#Kinds" } ] },
                { "name": "Second", "components": [ { "type": "Kinds", "Count": 4, "Probe": "First" } ] },
            ] }
            """));
        var engine = content.NewEngine();

        Assert.True(engine.Scenes.LoadSceneNow("Order"));

        // The probe woke first, yet saw the later object's values and its reference back.
        Assert.Equal("Second 4 First", engine.Scenes.ActiveScene.Find("First")!.GetComponent<Probe>()!.AwakeSaw);
    }

    /// <summary>
    /// Guards against values being shared between loads. If the parsed arrays were kept and handed
    /// out again, the edits to the first scene would appear in the second as 99 and "changed".
    /// </summary>
    [Fact]
    public void Each_load_of_a_scene_gets_values_of_its_own()
    {
        using var content = new TempContent(("scenes/Twice.scene.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "Kinds", "Numbers": [1], "Stops": [ { "Name": "s" } ] } ] } ] }
            """));
        var engine = content.NewEngine();
        engine.Scenes.LoadSceneNow("Twice");
        var first = engine.FindObjectOfType<Kinds>()!;
        first.Numbers[0] = 99;
        first.Stops[0].Name = "changed";

        engine.Scenes.LoadSceneNow("Twice");

        var second = engine.FindObjectOfType<Kinds>()!;
        Assert.NotSame(first, second);
        Assert.Equal((1, "s"), (second.Numbers[0], second.Stops[0].Name));
    }

    [Fact]
    public void A_scene_with_errors_is_not_loaded_and_the_current_scene_stays()
    {
        using var content = new TempContent(
            ("scenes/Good.scene.json", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Probe" } ] } ] }"""),
            ("scenes/Bad.scene.json", """
                { "objects": [
                    { "name": "A", "components": [ { "type": "Kinds", "Count": 1.5, "Other": "D" } ] },
                    { "name": "B", "components": [ { "type": "Nope" } ] },
                    { "name": "C", "layer": 40 },
                ] }
                """));
        var engine = content.NewEngine();
        engine.Scenes.LoadSceneNow("Good");
        var keeper = engine.Scenes.ActiveScene.Find("Keeper")!;
        // Opened after the good scene has loaded, so the exact list below holds only entries about
        // the bad one.
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Bad"));

        // Every fault is logged in file order, not just the first, then one line says the scene was refused.
        Assert.Equal(
            [
                "scenes/Bad.scene.json:2:64: 'A' component Kinds: field 'Count': expected a whole number, found 1.5",
                "scenes/Bad.scene.json:2:78: 'A' component Kinds: field 'Other': there is no object 'D' in this scene",
                "scenes/Bad.scene.json:3:46: 'B': there is no component type 'Nope'",
                "scenes/Bad.scene.json:4:29: 'C': the layer is 0 to 31, found 40",
                "Cannot load the scene 'Bad': 4 errors in its files.",
            ],
            log.Errors.Select(e => e.Message));
        // LoadScene has to refuse at the call as well. The step after it gives a scene change left
        // waiting for the next frame its chance to happen, so the checks that follow also show
        // that nothing was queued.
        Assert.False(engine.Scenes.LoadScene("Bad"));
        engine.Step(1f / 60);
        Assert.Equal("Good", engine.Scenes.ActiveScene.Name);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, engine.Scenes.ActiveScene.Find("Keeper"));
    }

    /// <summary>
    /// Climbing paths, a rooted path, a backslash and the empty name are all refused. So is
    /// 'sub/Inner', which stays inside the folder: a scene name may not contain a folder.
    /// </summary>
    public static TheoryData<string> EscapingNames => new()
    {
        "../outside",
        "/etc/passwd",
        "scenes/../../outside",
        "..",
        "sub/Inner",
        "..\\outside",
        "",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void Scene_names_never_reach_outside_the_scenes_folder(string name)
    {
        // This file really exists, so 'sub/Inner' is refused for its form and not because nothing
        // is found.
        using var content = new TempContent(("scenes/sub/Inner.scene.json", """{ "objects": [] }"""));
        // Decoys lie both above the content folder and directly in it, so a climbing name would
        // find a real file whether it was resolved from the scenes folder or from the content
        // root.
        File.WriteAllText(Path.Combine(content.Top, "outside.scene.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(content.Root, "outside.scene.json"), """{ "objects": [] }""");
        var engine = content.NewEngine();
        // The source is also asked directly, so that its own refusal is tested and not just that
        // of the scene manager in front of it.
        var files = new FileSceneSource(engine.Content);
        using var log = LogCapture.Start();

        Assert.False(files.Has(name));
        Assert.Null(files.Prepare(engine, name));
        Assert.False(engine.Scenes.Exists(name));
        Assert.False(engine.Scenes.LoadSceneNow(name));
        // Still the scene that the engine had before any load.
        Assert.Equal("Untitled", engine.Scenes.ActiveScene.Name);
        Assert.Contains($"Cannot load the scene '{name}': it is not a scene name.", log.Messages);
    }

    [Fact]
    public void Content_paths_in_a_scene_never_reach_outside_the_content_folder()
    {
        using var content = new TempContent(("scenes/Sneaky.scene.json", """
            { "objects": [
                { "prefab": "../outside.prefab.json" },
                { "name": "A", "components": [ { "type": "Kinds", "Asset": "/etc/hostname" } ] },
            ] }
            """));
        // The prefab exists at the place the path climbs to, so the error must come from the path
        // check and not from a missing file.
        File.WriteAllText(Path.Combine(content.Top, "outside.prefab.json"), """{ "name": "Outside" }""");
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Sneaky"));

        // Both faults come out of one load, each with the place of the path's value: the first
        // path does not hide the second.
        Assert.Contains("scenes/Sneaky.scene.json:2:17: '../outside.prefab.json' is not a path inside the content folder", log.Messages);
        Assert.Contains("scenes/Sneaky.scene.json:3:64: 'A' component Kinds: field 'Asset': '/etc/hostname' is not a path inside the content folder", log.Messages);
    }

    [Fact]
    public void Code_scenes_still_load_beside_scene_files_and_are_asked_first()
    {
        using var content = new TempContent(("scenes/Shared.scene.json", """{ "objects": [ { "name": "FromFile" } ] }"""));
        var engine = content.NewEngine();
        // Added after the engine is built, under the same name as the file, so the two sources
        // compete for 'Shared'.
        engine.Scenes.AddSource(new CodeSceneSource().Add("Shared", (e, _) => new SceneObject(e, "FromCode").Tag = "Code"));

        Assert.True(engine.Scenes.LoadSceneNow("Shared"));

        // The scenes are not merged: the code source builds the whole scene and nothing from the
        // file appears.
        Assert.NotNull(engine.Scenes.ActiveScene.Find("FromCode"));
        Assert.Null(engine.Scenes.ActiveScene.Find("FromFile"));
    }

    [Fact]
    public void An_object_of_many_components_that_refer_to_each_other_loads_in_work_that_grows_with_their_number()
    {
        // Allocation stands in for work: it is the same on every run, however busy the machine.
        static (long Bytes, int Bound) Load(int count)
        {
            // Each probe refers to the Kinds that comes last in the same object. Searching all the
            // components for every reference would therefore cost count times count.
            var probes = string.Join(",", Enumerable.Repeat("""{ "type": "Probe", "Seen": "Many#Kinds" }""", count));
            using var content = new TempContent(("scenes/Many.scene.json", $$"""{ "objects": [ { "name": "Many", "components": [ {{probes}}, { "type": "Kinds" } ] } ] }"""));
            var engine = content.NewEngine();
            // Read after the engine and the file are ready, so only the load is measured. The
            // counter covers the current thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(engine.Scenes.LoadSceneNow("Many"));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var many = engine.Scenes.ActiveScene.Find("Many")!;
            var kinds = many.GetComponent<Kinds>();
            // The null check matters: without it, a missing Kinds would equal the unset Seen of
            // each probe and all of them would count as bound.
            return (bytes, many.GetComponents<Probe>().Count(p => p.Seen == kinds && kinds is not null));
        }

        // A first run whose result is dropped, so that one-time allocations do not swell the small
        // measurement and distort the ratio.
        Load(500);
        var small = Load(2_000);
        var large = Load(8_000);

        // Confirms that every reference was bound before the costs are compared; a load that
        // skipped the work would otherwise look cheap.
        Assert.Equal((2_000, 8_000), (small.Bound, large.Bound));
        // Four times the components: about four times the work, far from the sixteen of a walk over all of them for each.
        Assert.InRange((double)large.Bytes / small.Bytes, 3.0, 6.0);
    }
}
