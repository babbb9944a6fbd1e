/*
 * Completes a one-step level against a real progress file and checks the message line, the log and
 * the stored value. Open builds the level with a small stand-alone interface, and Complete gazes
 * at its single object until it is used. In the failing case the data folder is replaced after the
 * store and level are open, so it is the save on completion that fails and not the start.
 */
using SafeCrossing.Engine;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>A completed level whose progress cannot be written tells the player so in its message line.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-savefail-").FullName;

    private string DataFolder => Path.Combine(_dir, "data");

    /// <summary>
    /// Runs after the test method's own using declarations have closed the level and the log.
    /// Deleting recursively removes "data" whether it is a folder or a file by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(GameLanguage.Polish, "Nie udało się zapisać postępów.")]
    [InlineData(GameLanguage.English, "Progress could not be saved.")]
    public void A_level_completed_while_the_disk_refuses_says_progress_could_not_be_saved(GameLanguage language, string expected)
    {
        Directory.CreateDirectory(DataFolder);
        var store = new KeyValueStore(Path.Combine(DataFolder, "progress.json"));
        using var level = Open(store, out var message);
        Localization.Language = language;
        // The data folder is gone and a file stands in its place: nothing can be written there.
        Directory.Delete(DataFolder);
        File.WriteAllText(DataFolder, "");

        // Capture starts once the level is open, so the single error counted below comes from
        // completing it.
        using var log = LogCapture.Start();
        Complete(level);

        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal(expected, message.Value);
        Assert.Equal(1f, message.FadeAlpha, 3);
        Assert.Contains("Level 1 completed, but the progress could not be saved", log.Messages);
        Assert.Single(log.Errors);
        // The run still knows the level is done; the player has been told it is not remembered.
        Assert.True(ApplicationController.Instance!.LevelsProgress[0]);
        // Just over three seconds later the message must have faded out by itself.
        level.World.StepSeconds(3.1f);
        Assert.Equal(0f, message.FadeAlpha, 3);
    }

    [Fact]
    public void A_level_whose_progress_is_saved_shows_no_message()
    {
        Directory.CreateDirectory(DataFolder);
        var path = Path.Combine(DataFolder, "progress.json");
        using var level = Open(new KeyValueStore(path), out var message);
        using var log = LogCapture.Start();
        Complete(level);
        Assert.False(message.SceneObject.ActiveSelf);
        Assert.Contains("Level 1 completed and stored", log.Messages);
        // A second store on the same path has to read the value from disk. There is one "0." or
        // "1." for each of ten levels, and the first is done.
        Assert.Equal("1.0.0.0.0.0.0.0.0.0.", new KeyValueStore(path).GetString(SaveData.levelsCompletedKey));
    }

    /// <summary>A one-step level with the interface's message line, built like the level prefab's.</summary>
    private static LevelFixture Open(KeyValueStore store, out Text message)
    {
        var level = new LevelFixture(store)
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true)],
            Automatic = [false],
        };
        // Filled in by the callback below, which has to have run by the time Open returns; an out
        // parameter cannot be used inside a lambda.
        Text? made = null;
        level.Also(e =>
        {
            var uiObject = new SceneObject(e, "LevelUI");
            // Kept inactive until its message field is set, so the controller does not become
            // active half built. The message object stays inactive, which lets the tests see
            // whether it is shown.
            uiObject.SetActive(false);
            var ui = uiObject.AddComponent<IngameUIController>();
            var messageObject = new SceneObject(e, "Message");
            messageObject.SetActive(false);
            made = messageObject.AddComponent<Text>();
            // The element carries its own notice, refreshed whenever it is enabled.
            messageObject.AddComponent<LocalizationRefresh_TMP>().localizationString =
                new LocalizationString { valuePL = "To urządzenie nie obsługuje widoku w goglach.", valueEN = "This device cannot show the headset view." };
            ui.textVrIncompatibleDevice = made;
            uiObject.SetActive(true);
        });
        level.Open();
        // The failure text must be in the content before the level is completed, since that is
        // when it is needed.
        level.Engine.Content.Add(LevelController.SaveFailedText, GameWorld.GameAsset<LocalizationString>(LevelController.SaveFailedText));
        message = made!;
        return level;
    }

    private static void Complete(LevelFixture level)
    {
        // The step is not automatic, so it takes a gaze held until the object becomes active.
        level.LookAt(level.TrackObjects[0]);
        level.World.StepUntil(() => level.TrackObjects[0].Active);
    }
}
