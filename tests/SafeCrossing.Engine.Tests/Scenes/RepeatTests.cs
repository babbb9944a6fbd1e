/*
 * Checks the "repeat" key of scene files, which turns one entry into several numbered copies. Each
 * test writes JSON files into a TempContent folder, loads a scene by name through LoadSceneNow and
 * looks at the objects made or at the errors caught by LogCapture. The capture has to start before
 * the load, since faults are told only through the log and a false result. The fault tests compare
 * whole messages with file, line and column, so a change to the wording or to the JSON text here
 * shifts what they expect.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Scenes;

public class RepeatTests
{
    /// <summary>
    /// The anchor names an object inside the prefab, so it shows whether each copy refers to its
    /// own Body. The label is there to be overridden.
    /// </summary>
    private const string Car = """
        { "name": "Car", "children": [ { "name": "Body", "components": [ { "type": "Kinds", "Label": "car", "Anchor": "Body" } ] } ] }
        """;

    /// <summary>
    /// The two Piece entries share a name and stay apart through "first": the one makes numbers 0
    /// to 2, the other goes on with 3 and 4. Sign stands before Road and refers to a single copy,
    /// so the reference has to be resolved to an object that comes later in the file.
    /// </summary>
    private const string Row = """
        { "objects": [
            { "name": "Sign", "components": [ { "type": "Kinds", "Other": "Road/Piece2" } ] },
            { "name": "Road", "children": [
                { "name": "Piece", "repeat": { "count": 3, "step": [0, 0, 40] },
                  "transform": { "position": [1, 0, -40], "rotation": [0, 90, 0] },
                  "components": [ { "type": "Kinds", "Count": 5 } ], "children": [ { "name": "Kerb" } ] },
                { "name": "Piece", "repeat": { "count": 2, "first": 3, "step": [0, 0, 40] }, "transform": { "position": [1, 0, 100] } },
            ] },
            { "prefab": "prefabs/car.prefab.json", "name": "Parked", "repeat": { "count": 2, "step": [5, 0, 0] },
              "transform": { "position": [10, 0, 0] }, "overrides": { "Body#Kinds": { "Label": "parked" } } },
        ] }
        """;

    [Fact]
    public void A_repeated_entry_is_that_many_numbered_copies_each_a_step_further()
    {
        using var content = new TempContent(("prefabs/car.prefab.json", Car), ("scenes/Row.scene.json", Row));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.True(engine.Scenes.LoadSceneNow("Row"));
        Assert.Empty(log.Errors);
        var scene = engine.Scenes.ActiveScene;

        var road = scene.Find("Road")!;
        Assert.Equal(["Piece0", "Piece1", "Piece2", "Piece3", "Piece4"], road.Transform.Children.Select(c => c.SceneObject.Name));
        // The step is multiplied by the copy's place within its own entry and not by its number:
        // Piece3 is the first of its entry and stays at 100, and Piece4 is at 100 + 40.
        Assert.Equal([-40f, 0f, 40f, 100f, 140f], road.Transform.Children.Select(c => c.LocalPosition.Z));
        var piece2 = scene.Find("Road/Piece2")!;
        // The entry is turned by 90 degrees, yet the step still goes along the parent's Z: -40 + 2
        // * 40 = 40.
        Assert.Equal(new Vector3(1, 0, 40), piece2.Transform.LocalPosition);
        Assert.Equal(scene.Find("Road/Piece0")!.Transform.LocalRotation, piece2.Transform.LocalRotation);
        // Each copy has its own components and children; a reference may name one copy.
        Assert.Equal(5, piece2.GetComponent<Kinds>()!.Count);
        // The copies must not share a component, or a change to one would reach the others.
        Assert.NotSame(scene.Find("Road/Piece0")!.GetComponent<Kinds>(), piece2.GetComponent<Kinds>());
        Assert.NotNull(scene.Find("Road/Piece1/Kerb"));
        Assert.Same(piece2, scene.Find("Sign")!.GetComponent<Kinds>()!.Other);

        // A repeated prefab use: overrides on every copy, references inside each copy its own.
        foreach (var (name, x) in new[] { ("Parked0", 10f), ("Parked1", 15f) })
        {
            var car = scene.Find(name)!;
            var kinds = scene.Find($"{name}/Body")!.GetComponent<Kinds>()!;
            Assert.Equal((x, "parked"), (car.Transform.LocalPosition.X, kinds.Label));
            // Were the anchor resolved once for the entry, both copies would point at the same
            // Body.
            Assert.Same(scene.Find($"{name}/Body")!.Transform, kinds.Anchor);
        }
        // Numbers start at 0, so a count of 2 ends at Parked1.
        Assert.Null(scene.Find("Parked2"));
    }

    /// <summary>
    /// A wrong value is pointed at directly and an unknown key at its name; a missing "count" has
    /// no place of its own, so that error points at the opening brace. The values 0 and 1001 lie
    /// just outside the allowed range.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // the repeat's text, where the error points, the error after "file:line:column: "
        { "[3, 40]", "[3, 40]", "\"repeat\" is an object { \"count\": n, \"step\": [x, y, z], \"first\": n }, found an array" },
        { "{ \"step\": [0, 0, 1] }", "{", "\"repeat\" needs \"count\", the number of copies (1 to 1000)" },
        { "{ \"count\": 0 }", "0", "repeat.count: the number of copies is 1 to 1000, found 0" },
        { "{ \"count\": 1001 }", "1001", "repeat.count: the number of copies is 1 to 1000, found 1001" },
        { "{ \"count\": 2.5 }", "2.5", "repeat.count: expected a whole number, found the number 2.5" },
        { "{ \"count\": 2, \"first\": -1 }", "-1", "repeat.first: the first copy's number is 0 or more, found -1" },
        { "{ \"count\": 2, \"step\": [0, 1] }", "[0, 1]", "repeat: field 'step': expected [x, y, z], found an array" },
        { "{ \"count\": 2, \"stpe\": [0, 0, 1] }", "\"stpe\"", "'stpe' is not a key of a repeat (did you mean 'step'?); the keys are count, step, first" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_a_repeat_names_its_field(string repeat, string at, string message)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        var text = $$"""{ "objects": [ { "name": "Post", "repeat": {{repeat}} } ] }""";
        using var content = new TempContent(("scenes/Faulty.scene.json", text));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Faulty"));

        // Columns count from 1. For a count of 0 the repeat begins at index 43 and the 0 lies 11
        // further, which gives column 43 + 11 + 1 = 55.
        var column = text.IndexOf(repeat, StringComparison.Ordinal) + repeat.IndexOf(at, StringComparison.Ordinal) + 1;
        Assert.Equal([$"scenes/Faulty.scene.json:1:{column}: {message}", "Cannot load the scene 'Faulty': 1 error in its files."],
            log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_fault_inside_a_repeated_entry_is_told_once_and_a_prefab_file_cannot_repeat_its_root()
    {
        // The entry is copied four times, but its misspelt field must give one error and not four.
        // The prefab's own "repeat" is refused at the key, column 19. The closing message
        // therefore counts 2 errors, over both files.
        using var content = new TempContent(
            ("prefabs/posts.prefab.json", """{ "name": "Post", "repeat": { "count": 2 } }"""),
            ("scenes/Faulty.scene.json", """{ "objects": [ { "name": "Post", "repeat": { "count": 4 }, "components": [ { "type": "Kinds", "Cuont": 1 } ] }, { "prefab": "prefabs/posts.prefab.json" } ] }"""));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Faulty"));

        Assert.Equal(
            ["scenes/Faulty.scene.json:1:95: 'Post' component Kinds: field 'Cuont' does not exist (did you mean 'Count'?)",
             "prefabs/posts.prefab.json:1:19: a prefab file holds one object; \"repeat\" belongs to the prefab's use",
             "Cannot load the scene 'Faulty': 2 errors in its files."],
            log.Errors.Select(e => e.Message));
    }
}
