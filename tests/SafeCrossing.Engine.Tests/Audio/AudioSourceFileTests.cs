/*
 * Checks how scene and prefab files set SpatialBlend, MinDistance and MaxDistance on a source, and
 * where errors in them are reported. Each test puts its files in a TempContent, builds an engine
 * on it and loads the scene by its bare name. A valid scene is judged by the fields of the loaded
 * sources. For a faulty one the load returns false, and the first logged error must match in full,
 * including line and column.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Tests.Scenes;

namespace SafeCrossing.Engine.Tests.Audio;

/// <summary>A source's place in the world, as scene and prefab files give it.</summary>
public class AudioSourceFileTests
{
    /// <summary>
    /// The settings land on the third line of the text, which the error test relies on. Doubled
    /// braces mark the inserted part, as single ones belong to the JSON.
    /// </summary>
    private static string SceneWith(string settings) => $$"""
        {
          "objects": [
            { "name": "Bell", "components": [ { "type": "AudioSource", {{settings}} } ] }
          ]
        }
        """;

    [Fact]
    public void A_scene_places_a_source_and_a_prefab_use_may_change_it()
    {
        using var content = new TempContent(
            ("scenes/Placed.scene.json", """
                {
                  "objects": [
                    { "name": "Bell", "components": [ { "type": "AudioSource", "SpatialBlend": 0.75, "MinDistance": 6, "MaxDistance": 120 } ] },
                    { "name": "Plain", "components": [ { "type": "AudioSource" } ] },
                    { "prefab": "prefabs/horn.prefab.json", "overrides": { "#AudioSource": { "MaxDistance": 300 } } }
                  ]
                }
                """),
            ("prefabs/horn.prefab.json", """{ "name": "Horn", "components": [ { "type": "AudioSource", "SpatialBlend": 1, "MinDistance": 25 } ] }"""));
        var engine = content.NewEngine();

        Assert.True(engine.Scenes.LoadSceneNow("Placed"));

        // Names must be unique, since Single throws otherwise. Horn takes 1 and 25 from the prefab
        // and 300 from the override; Plain shows the defaults.
        AudioSource On(string name) => engine.FindObjectsOfType<AudioSource>().Single(s => s.SceneObject.Name == name);
        Assert.Equal((0.75f, 6f, 120f), (On("Bell").SpatialBlend, On("Bell").MinDistance, On("Bell").MaxDistance));
        Assert.Equal((0f, 1f, 500f), (On("Plain").SpatialBlend, On("Plain").MinDistance, On("Plain").MaxDistance));
        Assert.Equal((1f, 25f, 300f), (On("Horn").SpatialBlend, On("Horn").MinDistance, On("Horn").MaxDistance));
    }

    /// <summary>
    /// A value out of range is reported at the value, but a conflict between the two distances at a
    /// key: MaxDistance if the file gives it, otherwise MinDistance. The second string is looked up
    /// by its first occurrence, so it must not appear earlier in the settings.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // the settings, where the error points, the error after "file:line:column: "
        { "\"SpatialBlend\": 1.5", "1.5", "field 'SpatialBlend': 1.5 is out of range: from 0 to 1" },
        { "\"SpatialBlend\": -0.2", "-0.2", "field 'SpatialBlend': -0.2 is out of range: from 0 to 1" },
        { "\"MinDistance\": -3", "-3", "field 'MinDistance': -3 is out of range: at least 0.01" },
        { "\"MaxDistance\": 0", "0", "field 'MaxDistance': 0 is out of range: at least 0.01" },
        { "\"MinDistance\": 20, \"MaxDistance\": 10", "\"MaxDistance\"", "field 'MaxDistance' (10) may not be below field 'MinDistance' (20)" },
        // The far distance the file leaves out is the default 500 m.
        { "\"MinDistance\": 600", "\"MinDistance\"", "field 'MaxDistance' (500) may not be below field 'MinDistance' (600)" },
        { "\"SpatialBlnd\": 1", "\"SpatialBlnd\"", "field 'SpatialBlnd' does not exist (did you mean 'SpatialBlend'?)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_place_that_cannot_be_is_refused_with_file_line_and_column(string settings, string at, string message)
    {
        var text = SceneWith(settings);
        using var content = new TempContent(("scenes/Faulty.scene.json", text));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Faulty"));

        var line = text.Split('\n')[2];
        // Columns count from 1. For "SpatialBlend": 1.5 the settings begin at index 63 and the
        // value 16 further on, so the error points at column 80.
        var column = line.IndexOf(settings, StringComparison.Ordinal) + settings.IndexOf(at, StringComparison.Ordinal) + 1;
        Assert.Equal($"scenes/Faulty.scene.json:3:{column}: 'Bell' component AudioSource: {message}", log.Errors.First().Message);
    }

    [Fact]
    public void A_prefab_use_that_brings_the_far_distance_under_the_near_one_is_refused_where_it_does()
    {
        // The prefab alone is valid, as 25 is below the default 500. The override to 10 breaks the
        // rule, so the error names the scene file and the overriding key at column 78.
        using var content = new TempContent(
            ("scenes/Used.scene.json", """
                {
                  "objects": [
                    { "prefab": "prefabs/horn.prefab.json", "overrides": { "#AudioSource": { "MaxDistance": 10 } } }
                  ]
                }
                """),
            ("prefabs/horn.prefab.json", """{ "name": "Horn", "components": [ { "type": "AudioSource", "SpatialBlend": 1, "MinDistance": 25 } ] }"""));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Used"));

        Assert.Equal("scenes/Used.scene.json:3:78: 'Horn' component AudioSource: field 'MaxDistance' (10) may not be below field 'MinDistance' (25)", log.Errors.First().Message);
    }
}
