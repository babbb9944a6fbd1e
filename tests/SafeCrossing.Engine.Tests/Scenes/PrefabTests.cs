/*
 * Checks how prefab files are expanded, both when a scene file uses them and when code loads a
 * Prefab and instantiates it. The first tests share three texts: a car, a truck that nests the
 * car, and a street that uses both with overrides. Each test writes its files to a TempContent,
 * makes an engine over them, loads, and then inspects the objects or the captured log. The fault
 * tests compare whole messages, including line and column, so changing the spacing of an embedded
 * text changes the expected numbers.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Tests.Scenes;

public class PrefabTests
{
    /// <summary>
    /// References in a prefab are paths from the prefab's root, not from the object that holds
    /// them: the Kinds on Body writes its wheel as Body/Wheel, and "." is the root itself. The
    /// Spawner names this same file as a value, which is a reference and not an inclusion, so it
    /// makes no loop.
    /// </summary>
    private const string Car = """
        {
          "name": "Car",
          "components": [ { "type": "Probe", "Seen": "Body#Kinds" }, { "type": "Spawner", "What": "prefabs/car.prefab.json" } ],
          "children": [
            {
              "name": "Body",
              "transform": { "position": [0, 1, 0], "scale": 2 },
              "components": [ { "type": "Kinds", "Label": "car", "Count": 1, "Anchor": "Body/Wheel", "Probe": ".", "Numbers": [1, 2] } ],
              "children": [ { "name": "Wheel" } ],
            },
          ],
        }
        """;

    /// <summary>
    /// Overrides the car's Count and Label but leaves its other values alone. The Load object
    /// refers to Cab by its path from the truck's root, under the name given at this use.
    /// </summary>
    private const string Truck = """
        {
          "name": "Truck",
          "children": [
            { "prefab": "prefabs/car.prefab.json", "name": "Cab", "overrides": { "Body#Kinds": { "Count": 7, "Label": "cab" } } },
            { "name": "Load", "components": [ { "type": "Kinds", "Label": "load", "Probe": "Cab" } ] },
          ],
        }
        """;

    /// <summary>
    /// Two kinds of path meet here. Override keys start at the root of the prefab being used, so
    /// "Cab/Body#Kinds" has no Truck1 and "#Spawner" is a component on the root itself. The values
    /// inside are references written in a scene file, so they start at the scene: "Sign" and
    /// "Truck1/Load#Kinds".
    /// </summary>
    private const string Street = """
        { "objects": [
            { "name": "Sign" },
            { "prefab": "prefabs/car.prefab.json", "overrides": { "#Spawner": { "enabled": false } } },
            {
              "prefab": "prefabs/truck.prefab.json",
              "name": "Truck1", "tag": "Vehicle", "layer": 3,
              "transform": { "position": [10, 0, 0] },
              "overrides": {
                "Cab/Body#Kinds": { "Label": "scene", "Other": "Sign" },
                "Cab/Body/Wheel": { "active": false, "name": "Spare" },
                "Load": { "components": [ { "type": "Probe", "Seen": "Truck1/Load#Kinds" } ] },
              },
              "components": [ { "type": "Probe", "Seen": "Truck1/Cab/Body#Kinds" } ],
              "children": [ { "name": "Flag" } ],
            },
        ] }
        """;

    /// <summary>
    /// Extra files are added beside the shared three, so a test can bring a scene of its own that
    /// uses the car.
    /// </summary>
    private static TempContent Vehicles(params (string, string)[] more) =>
        new([("prefabs/car.prefab.json", Car), ("prefabs/truck.prefab.json", Truck), ("scenes/Street.scene.json", Street), .. more]);

    [Fact]
    public void Prefab_uses_expand_with_their_overrides_nested_prefabs_and_additions()
    {
        using var content = Vehicles();
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.True(engine.Scenes.LoadSceneNow("Street"));
        Assert.Empty(log.Errors);
        var scene = engine.Scenes.ActiveScene;

        // A plain use: the prefab as written, its references inside its own copy.
        var car = scene.Find("Car")!;
        var carBody = scene.Find("Car/Body")!;
        var carKinds = carBody.GetComponent<Kinds>()!;
        Assert.Equal(("car", 1), (carKinds.Label, carKinds.Count));
        Assert.Equal(new Vector3(2), carBody.Transform.LocalScale);
        Assert.Same(scene.Find("Car/Body/Wheel")!.Transform, carKinds.Anchor);
        Assert.Same(car.GetComponent<Probe>(), carKinds.Probe);
        Assert.Same(carKinds, car.GetComponent<Probe>()!.Seen);
        Assert.False(car.GetComponent<Spawner>()!.Enabled);

        // The nested use: the truck's override (Count), then the scene's (Label, Other, the wheel).
        var truck = scene.Find("Truck1")!;
        Assert.Equal(("Vehicle", 3, new Vector3(10, 0, 0)), (truck.Tag, truck.Layer, truck.Transform.LocalPosition));
        // The prefab's own children come first, in file order, and the child added by the scene
        // follows them.
        Assert.Equal(["Cab", "Load", "Flag"], truck.Transform.Children.Select(c => c.SceneObject.Name));
        var cab = scene.Find("Truck1/Cab")!;
        var cabKinds = scene.Find("Truck1/Cab/Body")!.GetComponent<Kinds>()!;
        var spare = scene.Find("Truck1/Cab/Body/Spare")!;
        // Count is 1 in the car and 7 in the truck, and the scene does not touch it, so 7 stays.
        // Label goes from "car" to "cab" to "scene", the outermost use winning.
        Assert.Equal((7, "scene"), (cabKinds.Count, cabKinds.Label));
        Assert.Same(scene.Find("Sign"), cabKinds.Other);
        Assert.False(spare.ActiveSelf);
        // The car still writes this reference as Body/Wheel although the scene renamed the wheel
        // to Spare, so a rename by override must not break references made inside the prefab.
        Assert.Same(spare.Transform, cabKinds.Anchor);
        Assert.Same(cab.GetComponent<Probe>(), cabKinds.Probe);
        Assert.Same(cabKinds, cab.GetComponent<Probe>()!.Seen);
        // Two uses of one prefab must not share an array, or a change through one car would show
        // in the other.
        Assert.NotSame(carKinds.Numbers, cabKinds.Numbers);

        var load = scene.Find("Truck1/Load")!;
        // "Cab" is found within the truck, although from the scene's root the path would be
        // Truck1/Cab.
        Assert.Same(cab.GetComponent<Probe>(), load.GetComponent<Kinds>()!.Probe);
        Assert.Same(load.GetComponent<Kinds>(), load.GetComponent<Probe>()!.Seen);
        Assert.Same(cabKinds, truck.GetComponent<Probe>()!.Seen);
    }

    [Fact]
    public void A_prefab_asset_builds_fresh_awake_copies_at_run_time()
    {
        using var content = Vehicles();
        var engine = content.NewEngine();
        var parent = new SceneObject(engine, "Garage");
        parent.Transform.LocalPosition = new Vector3(0, 0, 100);

        var prefab = engine.Content.Load<Prefab>("prefabs/car.prefab.json")!;
        // The car's root has no transform of its own, so under the garage its world position is
        // simply the garage's (0, 0, 100).
        var first = prefab.Instantiate(engine, parent.Transform);
        var second = prefab.Instantiate(engine, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Equal("Car", prefab.Name);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 100), first.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        // The text holds the seen Kinds' object name, its Count, and the name of the object its
        // Probe is on. Having all three shows that values and references in both directions were
        // set before Awake ran.
        Assert.Equal("Body 1 Car", first.GetComponent<Probe>()!.AwakeSaw);
        Assert.Same(first.Transform.Find("Body")!.SceneObject.GetComponent<Kinds>(), first.GetComponent<Probe>()!.Seen);
        Assert.Same(second.Transform.Find("Body")!.SceneObject.GetComponent<Kinds>(), second.GetComponent<Probe>()!.Seen);
        // A prefab may name itself as a setting (a spawner of its own kind): that is the same asset.
        Assert.Same(prefab, first.GetComponent<Spawner>()!.What);
    }

    [Fact]
    public void A_faulty_prefab_asset_is_not_loaded_and_its_faults_name_the_prefab_file()
    {
        using var content = new TempContent(("prefabs/bad.prefab.json", """
            {
              "name": "Bad",
              "components": [ { "type": "Kinds", "Nope": 1 } ]
            }
            """));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.Null(engine.Content.Load<Prefab>("prefabs/bad.prefab.json"));

        // Column 38 is the opening quote of the unknown key on the file's third line, counted
        // after the raw string drops its common indentation.
        Assert.Equal(
            "Content: 'prefabs/bad.prefab.json' could not be read: prefabs/bad.prefab.json:3:38: 'Bad' component Kinds: field 'Nope' does not exist",
            Assert.Single(log.Errors).Message);
    }

    /// <summary>
    /// The error points at the inclusion that closes the loop, not at the first one. In the second
    /// case a includes b and b includes a, so the place is in b's file while the chain still starts
    /// at a. Column 42 is the opening quote of the prefab path in either file.
    /// </summary>
    public static TheoryData<string, string, string> SelfInclusions => new()
    {
        // a.prefab.json's child, b.prefab.json's child, the error
        { "prefabs/a.prefab.json", "{ \"name\": \"B\" }",
            "prefabs/a.prefab.json:1:42: the prefab 'prefabs/a.prefab.json' includes itself: prefabs/a.prefab.json -> prefabs/a.prefab.json" },
        { "prefabs/b.prefab.json", "{ \"prefab\": \"prefabs/a.prefab.json\" }",
            "prefabs/b.prefab.json:1:42: the prefab 'prefabs/a.prefab.json' includes itself: prefabs/a.prefab.json -> prefabs/b.prefab.json -> prefabs/a.prefab.json" },
    };

    [Theory]
    [MemberData(nameof(SelfInclusions))]
    public void A_prefab_that_includes_itself_is_an_error(string aIncludes, string bChild, string error)
    {
        using var content = new TempContent(
            ("prefabs/a.prefab.json", $$"""{ "name": "A", "children": [ { "prefab": "{{aIncludes}}" } ] }"""),
            ("prefabs/b.prefab.json", $$"""{ "name": "B", "children": [ {{bChild}} ] }"""),
            ("scenes/Loop.scene.json", """{ "objects": [ { "prefab": "prefabs/a.prefab.json" }, { "prefab": "prefabs/b.prefab.json" } ] }"""));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        // The scene load goes first so that the first logged error is the bare one. The direct
        // load after it must report the same error behind the Content prefix. The scene lists a
        // before b, which is why the chain begins with a.
        Assert.False(engine.Scenes.LoadSceneNow("Loop"));
        Assert.Null(engine.Content.Load<Prefab>("prefabs/a.prefab.json"));

        Assert.Equal(error, log.Errors.First().Message);
        Assert.Contains(log.Errors, e => e.Message == $"Content: 'prefabs/a.prefab.json' could not be read: {error}");
    }

    /// <summary>
    /// A wrong key is reported at the key and a wrong value at the value. The "Other": "Body" case
    /// fails because a reference in an override is looked up from the scene's root, where that
    /// object is Car/Body.
    /// </summary>
    public static TheoryData<string, string, string> OverrideFaults => new()
    {
        // the overrides, where the error points, the error after "file:line:column: "
        { """{ "Bodie#Kinds": { "Count": 2 } }""", "\"Bodie#Kinds\"",
            "'Car' overrides: there is no object 'Bodie' in 'prefabs/car.prefab.json'" },
        { """{ "Body#Probe": { "Seen": null } }""", "\"Body#Probe\"",
            "'Car' overrides: 'Car/Body' has no component Probe" },
        { """{ "Body#Kinds": { "Cont": 2 } }""", "\"Cont\"",
            "'Car/Body' component Kinds: field 'Cont' does not exist (did you mean 'Count'?)" },
        { """{ "Body#Kinds": { "Other": "Body" } }""", "\"Body\" }",
            "'Car/Body' component Kinds: field 'Other': there is no object 'Body' in this scene" },
        { """{ "Body": { "layer": -1 } }""", "-1",
            "'Car/Body': the layer is 0 to 31, found -1" },
        { """{ "Body": { "enabled": false } }""", "\"enabled\"",
            "'enabled' is not a key of an object override; the keys are name, tag, layer, active, transform, components, children" },
    };

    [Theory]
    [MemberData(nameof(OverrideFaults))]
    public void Override_faults_name_their_place_in_the_using_file(string overrides, string at, string message)
    {
        // The use stands alone on the scene's second line, so the column is the marker's index in
        // this string plus one. For "Bodie#Kinds" the index is 58, four leading spaces included,
        // which gives column 59.
        var line = $$"""    { "prefab": "prefabs/car.prefab.json", "overrides": {{overrides}} },""";
        using var content = Vehicles(("scenes/Uses.scene.json", $"{{ \"objects\": [\n{line}\n] }}"));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Uses"));

        Assert.Equal($"scenes/Uses.scene.json:2:{line.IndexOf(at, StringComparison.Ordinal) + 1}: {message}", log.Errors.First().Message);
    }

    [Fact]
    public void A_fault_in_a_prefab_used_many_times_is_reported_once()
    {
        using var content = new TempContent(
            ("prefabs/tree.prefab.json", """{ "name": "Tree", "components": [ { "type": "Kinds", "Speed": "fast" } ] }"""),
            ("scenes/Wood.scene.json", """{ "objects": [ { "prefab": "prefabs/tree.prefab.json" }, { "prefab": "prefabs/tree.prefab.json" } ] }"""));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Wood"));

        // Two uses of the tree give one fault line, and the closing line counts one error too, so
        // the count is of distinct faults and not of uses.
        Assert.Equal(
            [
                "prefabs/tree.prefab.json:1:63: 'Tree' component Kinds: field 'Speed': expected a number, found the string \"fast\"",
                "Cannot load the scene 'Wood': 1 error in its files.",
            ],
            log.Errors.Select(e => e.Message));
    }
}
