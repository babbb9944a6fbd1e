/*
 * Tests how texts, sprites of speech and content files follow the chosen language. The language is
 * static state shared by everything in the process, so the tests build a GameWorld first and rely
 * on a start in Polish. Some tests read localized values directly or through a refresh component
 * on a label; others write small content folders to a temporary directory and load entries from
 * them by path and key. The folder tests remove their directory in a finally block, after the
 * world that read it has been disposed.
 */
using SafeCrossing.Engine;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Ui;

public class LocalizationTests
{
    [Fact]
    public void Values_follow_the_language_and_every_start_is_in_polish()
    {
        using var world = new GameWorld();
        var text = new LocalizationString { valuePL = "Uwaga", valueEN = "Caution" };
        Assert.Equal(GameLanguage.Polish, Localization.Language);
        Assert.Equal("Uwaga", text.GetValue);
        Localization.Language = GameLanguage.English;
        Assert.Equal("Caution", text.GetValue);
        // English is still set here, so the Polish read back afterwards comes from the reset and
        // not from an untouched default.
        GameStatics.ResetAllForTest();
        Assert.Equal(GameLanguage.Polish, Localization.Language);
    }

    [Fact]
    public void A_change_rewrites_shown_texts_and_a_hidden_one_catches_up_when_shown()
    {
        using var world = new GameWorld();
        world.Start();
        // Builds a label whose refresh component gets its string while the object is inactive.
        // Activation then writes the text, which is why "Shown pl" can be read without a step.
        LocalizationRefresh_TMP Label(string name)
        {
            var o = new SceneObject(world.Engine, name);
            o.SetActive(false);
            o.AddComponent<Text>();
            var r = o.AddComponent<LocalizationRefresh_TMP>();
            r.localizationString = new LocalizationString { valuePL = $"{name} pl", valueEN = $"{name} en" };
            o.SetActive(true);
            return r;
        }
        var shown = Label("Shown");
        var hidden = Label("Hidden");
        hidden.SceneObject.SetActive(false);
        Assert.Equal("Shown pl", shown.SceneObject.GetComponent<Text>()!.Value);

        Localization.Language = GameLanguage.English;
        Assert.Equal("Shown en", shown.SceneObject.GetComponent<Text>()!.Value);
        // The hidden label keeps its old words through the change; it is rewritten on activation,
        // not by the language setter.
        Assert.Equal("Hidden pl", hidden.SceneObject.GetComponent<Text>()!.Value);
        hidden.SceneObject.SetActive(true);
        Assert.Equal("Hidden en", hidden.SceneObject.GetComponent<Text>()!.Value);

        // English is already the language here. Setting it again must still rewrite the labels, so
        // the setter may not skip an equal value.
        shown.SceneObject.GetComponent<Text>()!.Value = "scribbled";
        Localization.Language = GameLanguage.English;
        Assert.Equal("Shown en", shown.SceneObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The code must be exactly "pl", or "pl" followed by a separator such as "_" or "-". "plk"
    /// begins with the same letters and is still refused, as is an empty name.
    /// </summary>
    [Theory]
    [InlineData("pl", true)]
    [InlineData("pl_PL.UTF-8", true)]
    [InlineData("pl-PL", true)]
    [InlineData("en_GB.UTF-8", false)]
    [InlineData("plk", false)]
    [InlineData("", false)]
    public void The_system_language_is_polish_only_for_polish(string system, bool polish) =>
        Assert.Equal(polish, SystemLanguage.IsPolish(system));

    [Fact]
    public void Narrator_lines_load_with_both_voices_and_both_texts_from_content()
    {
        var dir = Directory.CreateTempSubdirectory("sc-loc-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "localization"));
            Directory.CreateDirectory(Path.Combine(dir, "audio", "lector", "test"));
            // The audio is found by name: entry "hello" of test.lines.json pairs with
            // audio/lector/test/hello.pl.ogg and hello.en.ogg.
            File.WriteAllText(Path.Combine(dir, "localization", "test.lines.json"), """{ "hello": { "pl": "Cześć", "en": "Hello" } }""");
            foreach (var language in new[] { "pl", "en" })
            {
                File.Copy(Path.Combine(AppContext.BaseDirectory, "Ui", "Fixtures", "half-second.ogg"), Path.Combine(dir, "audio", "lector", "test", $"hello.{language}.ogg"));
            }
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder it reads from.
            using var world = new GameWorld(content: dir);
            var engine = world.Engine;
            // The part after "#" picks the entry, and the requested type decides what is made of
            // it: a voiced line here, plain words from the same address below.
            var line = engine.Content.Load<LocalizationAudioClip>("localization/test.lines.json#hello")!;
            var words = engine.Content.Load<LocalizationString>("localization/test.lines.json#hello")!;
            Assert.Equal("Cześć", line.GetText);
            Assert.Equal("Hello", words.valueEN);
            // Both voices are copies of one half-second file, so the length holds for either
            // language; it is compared to two decimals.
            Assert.Equal(0.5f, line.GetValue.Length, 2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Lines and columns count from 1. A repeated or unknown key is reported where the key begins,
    /// while a wrong type is reported at the value: in the last case "hi" opens at column 3, "pl"
    /// at 11 and the 5 stands at 17.
    /// </summary>
    [Theory]
    [InlineData("{ \"hi\": { \"pl\": \"Cześć\", \"en\": \"Hi\" },\n  \"hi\": { \"pl\": \"Hej\", \"en\": \"Hey\" } }", "localization/test.texts.json:2:3: 'hi' is given twice")]
    [InlineData("{ \"hi\": { \"pl\": \"Cześć\",\n  \"eng\": \"Hi\" } }", "localization/test.texts.json:2:3: hi.eng: unknown key (did you mean 'en'?)")]
    [InlineData("{ \"hi\": { \"pl\": 5, \"en\": \"Hi\" } }", "localization/test.texts.json:1:17: hi.pl: expected a string, found the number 5")]
    public void A_faulty_texts_file_is_refused_with_file_line_column_and_entry(string json, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("sc-loc-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "localization"));
            File.WriteAllText(Path.Combine(dir, "localization", "test.texts.json"), json);
            using var world = new GameWorld(content: dir);
            var engine = world.Engine;

            // TryLoad reports the fault through its result and the error text, so the test needs
            // no exception.
            Assert.False(engine.Content.TryLoad("localization/test.texts.json#hi", typeof(LocalizationString), out _, out var error));

            Assert.Contains(expected, error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
