/*
 * Writes faulty content files into a temporary folder, loads them through a real engine and
 * compares the error text, down to line and column. Files loaded with TryLoad hand their error
 * back, with a prefix that names the path; scenes are loaded with LoadSceneNow, which returns
 * false and leaves the message in the log, so those tests start a LogCapture first. The last tests
 * feed in enormous names, to bound the memory a spelling hint takes and the length of the message.
 */
using System.Text;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Tests.Scenes;
using SafeCrossing.Engine.Tests.Support;

namespace SafeCrossing.Engine.Tests.Content;

/// <summary>Every kind of content file is read by one reader, with the same rules and the same form of error.</summary>
public sealed class ContentReaderTests
{
    // A 2x2 PNG, for sprites.
    private const string TinyPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAF0lEQVQI1wXBAQEAAACCIPo/2kAkLYIDQdkF/O6vr4sAAAAASUVORK5CYII=";

    public static TheoryData<string, Type, string, string> Faults => new()
    {
        { "animations/a.clip.json", typeof(AnimationClip), "{ \"length\": 1,\n  \"length\": 2 }", "animations/a.clip.json:2:3: 'length' is given twice" },
        { "animations/a.controller.json", typeof(AnimatorController), "{ \"states\": [\n  { \"name\": \"A\", \"name\": \"B\" } ] }", "animations/a.controller.json:2:18: 'name' is given twice" },
        { "animations/b.controller.json", typeof(AnimatorController), "{\n  \"states\": [ { \"name\": \"A\" } ],\n  \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"exitTime\": 1 } ] }", "animations/b.controller.json:3:41: transitions[0].to: there is no state 'B'" },
        { "materials/a.material.json", typeof(Material), "{\n  \"Colr\": \"#fff\" }", "materials/a.material.json:2:3: Colr: unknown key (did you mean 'Color'?)" },
        { "materials/b.material.json", typeof(Material), "{ \"color\": \"#ffffff\" }", "materials/b.material.json:1:3: color: unknown key (did you mean 'Color'?)" },
        { "meshes/a.mesh.json", typeof(Mesh), "{ \"Parts\": [\n  { \"Shape\": \"Box\", \"Size\": [1, 2] } ] }", "meshes/a.mesh.json:2:29: Parts[0].Size: expected [x, y, z], found an array of 2" },
        { "meshes/b.mesh.json", typeof(Mesh), "{ \"Parts\": [ { \"Shape\": \"Cylinder\", \"Segments\": 100 } ] }", "meshes/b.mesh.json:1:49: Parts[0].Segments: 100 is out of range: from 3 to 64" },
        { "audio/a.mixer.json", typeof(AudioMixer), "{ \"groups\": [\n  { \"name\": \"Master\", \"volume\": \"loud\" } ] }", "audio/a.mixer.json:2:33: groups[0].volume: expected a number, found the string \"loud\"" },
        { "audio/b.mixer.json", typeof(AudioMixer), "{ \"groups\": [ { \"name\": \"Master\" },\n  { \"name\": \"Music\", \"parent\": \"Bus\" } ] }", "audio/b.mixer.json:2:3: The mixer group 'Music' names the parent 'Bus'" },
        { "sprites/a.sprite.json", typeof(Sprite), "{ \"image\": \"sprites/tiny.png\",\n  \"border\": [1, 1, \"x\", 1] }", "sprites/a.sprite.json:2:13: border: expected [left, bottom, right, top]" },
        { "input/input.json", typeof(InputSettings), "{ \"inputs\": [\n  { \"name\": \"Fire1\", \"keys\": [\"Ctrl\"] } ] }", "input/input.json:2:31: inputs[0].keys[0]: 'Ctrl' is not a key" },
        { "input/input.json", typeof(InputSettings), "{ \"inputs\": [ { \"name\": \"A\" },\n  { \"name\": \"A\" } ] }", "input/input.json:2:13: inputs[1].name: 'A' is defined twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_any_kind_of_file_says_file_line_column_and_field(string path, Type type, string text, string expected)
    {
        using var content = new TempContent((path, text));
        // The sprite row needs a real image beside it, and writing it for the other rows does no
        // harm. Also creates the folder while the path is being worked out, so it exists before
        // WriteAllBytes runs.
        File.WriteAllBytes(Path.Combine(content.Root, "sprites", "tiny.png").Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)), Convert.FromBase64String(TinyPng));
        var engine = content.NewEngine();

        Assert.False(engine.Content.TryLoad(path, type, out _, out var error));

        // Cuts the error to the length of the expected text, so a row may leave out the end of a
        // long message. Math.Min keeps a shorter error from throwing in the slice, so that it
        // fails as a plain mismatch.
        Assert.Equal($"'{path}' could not be read: {expected}", error[..Math.Min(error.Length, $"'{path}' could not be read: ".Length + expected.Length)]);
    }

    [Theory]
    [InlineData("materials/a.material.json")]
    [InlineData("animations/a.clip.json")]
    [InlineData("audio/a.mixer.json")]
    [InlineData("scenes/Bad.scene.json")]
    public void Invalid_utf8_is_a_fault_of_the_file_at_its_place(string path)
    {
        var bytes = Encoding.UTF8.GetBytes("{\n  \"name\": \"Caf\u00e9\" }");
        bytes[bytes.Length - 4] = 0xFF; // the second byte of 'é', so 'é' starts a broken sequence
        using var content = new TempContent();
        File.WriteAllBytes(Path.Combine(content.Root, path).Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)), bytes);
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        // A scene has its own way in and reports through the log. The other kinds are asked for as
        // plain object, so only the path tells them apart, and their message has the content
        // prefix in front, hence Contains and not Equal.
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            Assert.False(engine.Scenes.LoadSceneNow("Bad"));
            Assert.Equal("scenes/Bad.scene.json:2:15: not UTF-8 text: the byte 0xC3 cannot stand here", log.Errors.First().Message);
        }
        else
        {
            Assert.False(engine.Content.TryLoad(path, typeof(object), out _, out var error));
            Assert.Contains($"{path}:2:15: not UTF-8 text", error);
        }
    }

    [Fact]
    public void Invalid_utf8_in_a_prefab_is_reported_where_the_prefab_is_and_the_scene_does_not_load()
    {
        using var content = new TempContent(("scenes/Uses.scene.json", """{ "objects": [ { "prefab": "prefabs/bad.prefab.json" } ] }"""));
        // Built from raw bytes, because encoding a string would not give a broken sequence. C3
        // opens a two-byte character but 28, an ordinary '(', cannot continue it. Twelve
        // characters come before it, so the fault is at 1:13.
        File.WriteAllBytes(Path.Combine(content.Root, "prefabs/bad.prefab.json").Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)), [.. "{ \"name\": \"A"u8, 0xC3, 0x28, .. "\" }"u8]);
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Uses"));

        // The message must give the prefab's own path and place, not those of the scene that uses
        // it.
        Assert.Contains(log.Errors, e => e.Message == "prefabs/bad.prefab.json:1:13: not UTF-8 text: the byte 0xC3 cannot stand here");
    }

    [Fact]
    public void Segments_outside_their_range_are_refused_in_a_scene_as_in_a_mesh_file()
    {
        // The raw string drops the indentation shared with its closing quotes, so the second line
        // starts with two spaces and the value 100 stands at column 62. The range is the one the
        // b.mesh.json row expects.
        using var content = new TempContent(("scenes/Round.scene.json", """
            { "objects": [ { "name": "Drum", "components": [
              { "type": "MeshRenderer", "Shape": "Cylinder", "Segments": 100 } ] } ] }
            """));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Round"));

        Assert.Equal("scenes/Round.scene.json:2:62: 'Drum' component MeshRenderer: field 'Segments': 100 is out of range: from 3 to 64", log.Errors.First().Message);
    }

    [Fact]
    public void A_very_long_unknown_name_gets_no_hint_and_costs_almost_nothing()
    {
        var huge = new string('x', 1_000_000);
        var known = new[] { "Color", "Texture", "Emission", "Transparent", "Unlit", "DoubleSided" };

        // The counter covers this thread only, so tests running beside this one do not disturb it.
        // The name alone takes about 2 MB, so a limit of 64 KB rules out a copy of it or a
        // comparison table as long as it is.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var hint = SafeCrossing.Engine.Content.NameHints.For(huge, known);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("", hint);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes for a hint");
        // Near misses must still get their hint: here one letter too many, below two letters
        // swapped.
        Assert.Equal(" (did you mean 'Color'?)", SafeCrossing.Engine.Content.NameHints.For("Colour", known));
        Assert.Equal(" (did you mean 'DoubleSided'?)", SafeCrossing.Engine.Content.NameHints.For("DuobleSided", known));
    }

    [Fact]
    public void A_scene_with_a_huge_unknown_key_is_refused_with_a_short_message()
    {
        var key = new string('k', 200_000);
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // key. The key's opening quote is the 73rd character.
        using var content = new TempContent(("scenes/Long.scene.json", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "{{key}}": 1 } ] } ] }"""));
        var engine = content.NewEngine();
        using var log = LogCapture.Start();

        Assert.False(engine.Scenes.LoadSceneNow("Long"));

        var message = log.Errors.First().Message;
        Assert.StartsWith("scenes/Long.scene.json:1:73: 'A' component MeshRenderer: field 'kkk", message);
        // The key has 200,000 characters, so the message can quote only its beginning.
        Assert.True(message.Length < 300, $"{message.Length} characters");
    }
}
