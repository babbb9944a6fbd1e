/*
 * Checks how animator controllers and clips are read from JSON. Tests that need files write them
 * under a temporary content root and load them through an engine's content store, while the fault
 * cases hand their text straight to AnimatorControllerReader.Parse. The two routes report a fault
 * differently: Parse throws InvalidDataException, while a content load logs an error and returns
 * null. The constructor makes the folder and Dispose removes it with its files.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the GUID gives every one
    /// its own folder and parallel runs do not meet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sc-animation-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The subfolder has to exist before Write is called, because File.WriteAllText does not create
    /// directories.
    /// </summary>
    public AnimationContentTests() => Directory.CreateDirectory(Path.Combine(_root, "animations"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_root, "animations", name), text);

    /// <summary>
    /// Four states give two clips: "Closed" has none, and "Reopening" reuses the file of "Opening",
    /// so that clip is listed only once, at its first place.
    /// </summary>
    [Fact]
    public void A_controller_lists_its_clips_in_state_order_with_names_and_lengths()
    {
        // The leading // line and the trailing comma after the last controller state are
        // deliberate: the reader has to accept both. This clip states no length, so its last key
        // at 1.5 s sets it.
        Write("Open.clip.json", """
            // The gate swings up.
            { "curves": [ { "path": "Boom", "property": "localRotation", "keys": [[0, 0, 0, 0], [1.5, 0, 0, 80]] } ] }
            """);
        Write("gate.controller.json", """
            {
              "parameters": [ { "name": "Open", "type": "trigger" }, { "name": "Close", "type": "trigger" } ],
              "defaultState": "Closed",
              "states": [
                { "name": "Closed" },
                { "name": "Opening", "clip": "animations/Open.clip.json" },
                { "name": "Closing", "clip": { "name": "Close", "length": 2, "curves": [] } },
                { "name": "Reopening", "clip": "animations/Open.clip.json", "speed": 2 },
              ],
              "transitions": [ { "from": "*", "to": "Opening", "conditions": ["Open"] } ]
            }
            """);
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });

        var controller = engine.Content.Load<AnimatorController>("animations/gate.controller.json");

        Assert.NotNull(controller);
        // The name comes from the file name with the whole ".controller.json" ending removed.
        Assert.Equal("gate", controller.Name);
        Assert.Equal("Closed", controller.DefaultState.Name);
        Assert.Equal(["Open", "Close"], controller.AnimationClips.Select(c => c.Name));
        // 1.5 is derived from the keys of the first clip; 2 is the stated length of the inline
        // clip, which has no curves to derive one from.
        Assert.Equal([1.5f, 2f], controller.AnimationClips.Select(c => c.Length));
        // The controller and a direct load must share one clip instance, so this compares
        // references and not contents.
        Assert.Same(engine.Content.Load<AnimationClip>("animations/Open.clip.json"), controller.AnimationClips[0]);
    }

    /// <summary>
    /// Each case holds one fault and the part of the message that locates it. Indices count from
    /// zero: keys at times 1 and 0 are reported at keys[1], the first one out of order. A
    /// localPosition key needs four numbers, so [0, 1] fails there, though the same form is right
    /// for "active".
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "loops": true } ] }""", "states[0].loops: unknown key")]
    [InlineData("""{ "states": [] }""", "states: a controller needs at least one state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "transitions[0].to: there is no state 'B'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "transitions[0]: a transition needs a condition or an exit time")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "conditions": ["Wave"] } ] }""", "transitions[0].conditions[0]: there is no parameter 'Wave'")]
    [InlineData("""{ "parameters": [ { "name": "Wave", "type": "trigger" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "conditions": ["Wave > 1"] } ] }""", "'Wave > 1' does not fit the trigger parameter 'Wave'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "conditions": ["Speed >> 2"] } ] }""", "transitions[0].conditions[0]: 'Speed >> 2' is not a condition")]
    [InlineData("""{ "parameters": [ { "name": "Speed", "type": "number" } ], "states": [ { "name": "A" } ] }""", "parameters[0].type: 'number' is not trigger, bool, float or int")]
    [InlineData("""{ "states": [ { "name": "A", "speedParameter": "Speed" } ] }""", "states[0].speedParameter: 'Speed' is not a float parameter")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "curves": [ { "property": "localPosition", "keys": [[0, 1]] } ] } } ] }""", "states[0].clip.curves[0].keys[0]: a key is [time, x, y, z]")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "curves": [ { "property": "active", "keys": [[1, 1], [0, 0]] } ] } } ] }""", "states[0].clip.curves[0].keys[1]: keys must be in time order")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "curves": [ { "property": "colour", "keys": [[0, 1]] } ] } } ] }""", "states[0].clip.curves[0].property: 'colour' is not")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "animations/none.clip.json" } ] }""", "states[0].clip: 'animations/none.clip.json' cannot be loaded")]
    public void Faults_name_the_place_in_the_file(string json, string expected)
    {
        var fault = Assert.Throws<InvalidDataException>(() => AnimatorControllerReader.Parse(json, "bad", null));
        // A substring is compared, so the message may carry more text around the place and reason.
        Assert.Contains(expected, fault.Message);
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_path_and_line()
    {
        Write("broken.controller.json", "{\n  \"states\": [\n    { \"name\": \"A\" \n  ]\n}");
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        // Capture starts before the load, or the error would be missed.
        using var log = LogCapture.Start();

        Assert.Null(engine.Content.Load<AnimatorController>("animations/broken.controller.json"));

        // Single also proves that one broken file gives exactly one error.
        var line = Assert.Single(log.Errors).Message;
        Assert.StartsWith("Content: 'animations/broken.controller.json' could not be read:", line);
        Assert.Contains("animations/broken.controller.json:4:3: not valid JSON", line);
    }
}
