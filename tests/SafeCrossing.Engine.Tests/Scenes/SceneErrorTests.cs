/*
 * Checks what the engine logs when a scene file is at fault: the message has to give the file,
 * line and column of the faulty text and say what is wrong with it. Each test writes a scene into
 * a temporary content folder, builds an engine over it, starts a log capture, calls LoadSceneNow
 * and compares the captured errors. Two tables feed two theories, one for faults inside a
 * component entry and one for faults in the structure of the file itself. The last test covers a
 * value that is refused while the scene still loads.
 */
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Scenes;

public class SceneErrorTests
{
    // The component entry under test goes on line 7, after eight spaces.
    private static string SceneWith(string component) => $$"""
        {
          "objects": [
            { "name": "Target", "components": [ { "type": "Probe" }, { "type": "Kinds" } ] },
            {
              "name": "Holder",
              "components": [
                {{component}}
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The marker is looked up as the first match in the component entry, so a new row needs one
    /// whose first occurrence is the faulty spot: the key for an unknown field, the value for a bad
    /// value. References resolve against the 'Target' object of SceneWith, which carries both a
    /// Probe and a Kinds; that is why 'Target#Kinds' fails for its type and not for being missing.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // component entry, where the error points, the error after "file:line:column: "
        { """{ "type": "Kinds", "Cuont": 3 }""", "\"Cuont\"",
            "'Holder' component Kinds: field 'Cuont' does not exist (did you mean 'Count'?)" },
        { """{ "type": "Knids" }""", "\"Knids\"",
            "'Holder': there is no component type 'Knids' (did you mean 'Kinds'?)" },
        { """{ "type": "Twin" }""", "\"Twin\"",
            "'Holder': the component type 'Twin' is ambiguous: write one of SafeCrossing.Engine.Tests.Scenes.Twins.Left.Twin, SafeCrossing.Engine.Tests.Scenes.Twins.Right.Twin" },
        { """{ "type": "Kinds", "Count": "three" }""", "\"three\"",
            "'Holder' component Kinds: field 'Count': expected a whole number, found the string \"three\"" },
        { """{ "type": "Kinds", "Speed": null }""", "null",
            "'Holder' component Kinds: field 'Speed': cannot be null: it takes a number" },
        { """{ "type": "Kinds", "Mood": "Calmm" }""", "\"Calmm\"",
            "'Holder' component Kinds: field 'Mood': 'Calmm' is not a value of Mood; one of Calm, Busy (did you mean 'Calm'?)" },
        { """{ "type": "Kinds", "Tint": "red" }""", "\"red\"",
            "'Holder' component Kinds: field 'Tint': 'red' is not a colour; a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] or [r, g, b, a]" },
        { """{ "type": "Kinds", "Stops": [ { "Name": "a" }, { "Where": [1, 2] } ] }""", "[1, 2]",
            "'Holder' component Kinds: field 'Stops[1].Where': expected [x, y, z], found an array" },
        { """{ "type": "Kinds", "Stops": [ { "Nmae": "a" } ] }""", "\"Nmae\"",
            "'Holder' component Kinds: field 'Stops[0].Nmae': Stop has no public field 'Nmae' (did you mean 'Name'?)" },
        { """{ "type": "Kinds", "Anchor": "Targte" }""", "\"Targte\"",
            "'Holder' component Kinds: field 'Anchor': there is no object 'Targte' in this scene" },
        { """{ "type": "Kinds", "Anchor": "Target/Inner" }""", "\"Target/Inner\"",
            "'Holder' component Kinds: field 'Anchor': there is no object 'Target/Inner' in this scene" },
        { """{ "type": "Kinds", "Probe": "Holder" }""", "\"Holder\"",
            "'Holder' component Kinds: field 'Probe': 'Holder' has no Probe component" },
        { """{ "type": "Kinds", "Probe": "Target#Kinds" }""", "\"Target#Kinds\"",
            "'Holder' component Kinds: field 'Probe': 'Target#Kinds' is a Kinds, which is not a Probe" },
        { """{ "type": "Kinds", "Other": "Target#Probe" }""", "\"Target#Probe\"",
            "'Holder' component Kinds: field 'Other': 'Target#Probe' names a component, but the field takes a SceneObject" },
        { """{ "type": "Kinds", "Asset": "text/missing.txt" }""", "\"text/missing.txt\"",
            "'Holder' component Kinds: field 'Asset': 'text/missing.txt' does not exist" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target#Probe", "method": "Pong" } ] }""", "\"Pong\"",
            "'Holder' component Kinds: field 'OnDone[0]': Probe has no public method 'Pong' with at most one parameter (did you mean 'Ping'?)" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target#Probe", "method": "Count", "argument": "x" } ] }""", "\"x\"",
            "'Holder' component Kinds: field 'OnDone[0]': Probe.Count cannot take the string \"x\": it takes a whole number (Int32)" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target#Probe", "method": "Ping", "argument": 1 } ] }""", "1 }",
            "'Holder' component Kinds: field 'OnDone[0]': Probe.Ping cannot take the number 1: it takes no argument" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target#Probe", "method": "Count" } ] }""", "\"Count\"",
            "'Holder' component Kinds: field 'OnDone[0]': Probe.Count needs an argument (a whole number (Int32))" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target", "method": "SetActive", "argument": "yes" } ] }""", "\"yes\"",
            "'Holder' component Kinds: field 'OnDone[0]': SceneObject.SetActive cannot take the string \"yes\": it takes true or false (Boolean)" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Nowhere#Probe", "method": "Ping" } ] }""", "\"Nowhere#Probe\"",
            "'Holder' component Kinds: field 'OnDone[0].target': there is no object 'Nowhere' in this scene" },
        { """{ "type": "Kinds", "OnDone": [ { "target": "Target#Probe", "method": "Read", "argument": "text/none.txt" } ] }""", "\"text/none.txt\"",
            "'Holder' component Kinds: field 'OnDone[0].argument': 'text/none.txt' does not exist" },
    };

    /// <summary>
    /// The whole message is compared, suggestions and lists of allowed values included, so a
    /// reworded engine error needs its row changed too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_names_the_file_the_line_the_column_and_the_field(string component, string at, string message)
    {
        using var content = new TempContent(("scenes/Faulty.scene.json", SceneWith(component)));
        var engine = content.NewEngine();
        // Started after the engine is built, so that the exact list compared below holds just what
        // the load logs.
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Faulty"));

        // Columns count from 1, and the entry sits behind eight spaces. In the first row the
        // marker "Cuont" is at index 19 of the entry, which gives 8 + 19 + 1 = 28.
        var column = 8 + component.IndexOf(at, StringComparison.Ordinal) + 1;
        // The list must match in full: one located error, then the closing count in the singular.
        // A fault reported twice, or a second error that follows from the first, fails here.
        Assert.Equal(
            [$"scenes/Faulty.scene.json:7:{column}: {message}", "Cannot load the scene 'Faulty': 1 error in its files."],
            log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Here a row supplies the whole file, so it may span several lines. The marker is again the
    /// first match: the row with the repeated key includes the value "B", because "name" alone
    /// would find the first, valid key.
    /// </summary>
    public static TheoryData<string, string, string> FileFaults => new()
    {
        // file text, where the error points, the error after "file:line:column: "
        { """{ "objects": [ { "name": 'A' } ] }""", "'A'", "not valid JSON: ''' is an invalid start of a value." },
        { "[]", "[]", """a scene file holds an object { "objects": [...] }, found an array""" },
        { """{ "objcts": [] }""", "\"objcts\"", "'objcts' is not a key of a scene file (did you mean 'objects'?); the keys are objects" },
        { "{\n  \"objects\": [\n    { \"name\": \"A\", \"name\": \"B\" }\n  ]\n}", "\"name\": \"B\"", "'name' is given twice" },
        { """{ "objects": [ { "name": "A/B" } ] }""", "\"A/B\"", "an object's name is a non-empty string without '/' or '#', found the string \"A/B\"" },
        { """{ "objects": [ { "name": "A", "transform": { "position": [1, 2] } } ] }""", "[1, 2]", "'A': field 'transform.position': expected [x, y, z], found an array" },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "\"colour\"", "'colour' is not a key of an object; the keys are name, tag, layer, active, transform, components, children, repeat" },
        { """{ "objects": [ { "name": "A", "active": "yes" } ] }""", "\"yes\"", "'A': field 'active': expected true or false, found the string \"yes\"" },
        { "// nothing but a comment\n{ \"objects\": [ { \"name\": \"A\" } ", "", "not valid JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void Faults_of_the_file_itself_name_their_place(string text, string at, string message)
    {
        using var content = new TempContent(("scenes/Faulty.scene.json", text));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Faulty"));

        // An empty marker points just past the end of the text.
        var index = at.Length == 0 ? text.Length : text.IndexOf(at, StringComparison.Ordinal);
        var line = text[..index].Count(c => c == '\n') + 1;
        // The column is the distance from the last newline before the marker: 36 - 16 = 20 for the
        // repeated 'name'. On the first line LastIndexOf gives -1, so the column becomes index +
        // 1. Math.Max keeps the start of the search from going below zero when the marker opens
        // the text, as in "[]".
        var column = index - text.LastIndexOf('\n', Math.Max(0, index - 1));
        // Looks for the located message among the errors and leaves the others unchecked, unlike
        // the exact list in the theory above.
        Assert.Contains($"scenes/Faulty.scene.json:{line}:{column}: {message}", log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// White space counts as empty too. The second text contains a newline, yet the error is
    /// expected at 1:1 and not where the text ends.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n\t ")]
    public void An_empty_file_says_so(string text)
    {
        using var content = new TempContent(("scenes/Empty.scene.json", text));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Empty"));

        Assert.Equal("scenes/Empty.scene.json:1:1: the file is empty", log.Errors.First().Message);
    }

    /// <summary>
    /// A setter that throws is a different case from a fault found in the file: the error is logged
    /// with its place, but the load goes on and succeeds.
    /// </summary>
    [Fact]
    public void A_value_the_component_refuses_while_building_is_logged_with_its_place()
    {
        using var content = new TempContent(("scenes/Refused.scene.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "Thrower", "Value": 3 }, { "type": "Kinds", "Count": 2 } ] } ] }
            """));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.True(engine.Scenes.LoadSceneNow("Refused"));

        // Column 68 is the key "Value", not the 3 behind it. Assert.Single also proves that no
        // closing "Cannot load" line follows, since the scene was not refused.
        Assert.Equal(
            "scenes/Refused.scene.json:1:68: 'A' component Thrower: field 'Value': setting it failed: ArgumentOutOfRangeException: no values here (Parameter 'value')",
            Assert.Single(log.Errors).Message);
        // The component after the throwing one still got its value, so one refused field does not
        // stop the rest of the object from being built.
        Assert.Equal(2, engine.FindObjectOfType<Kinds>()!.Count);
    }
}
