/*
 * Checks how level progress and the end-of-game flag travel between the key-value store and the
 * running game, and how levels and VR modes map to names. A test usually fills a store, starts a
 * GameWorld on it and compares the controller's flags. SaveData is class-wide and becomes
 * initialised during Start, so the store must be filled before that call.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Tests.App;

public class SaveDataTests
{
    /// <summary>
    /// Builds the ten flags with the given indices set; no arguments give a table with nothing
    /// completed.
    /// </summary>
    private static bool[] Flags(params int[] completed)
    {
        var flags = new bool[10];
        foreach (var i in completed) flags[i] = true;
        return flags;
    }

    [Fact]
    public void A_first_run_has_no_progress()
    {
        using var log = LogCapture.Start();
        using var world = new GameWorld();
        var app = world.Start();
        Assert.Equal(Flags(), app.LevelsProgress);
        Assert.False(app.gameCompletedSequencePlayed);
        Assert.True(log.Contains("No data avaiable, creating fresh one"));
        Assert.True(SaveData.Initialized);
    }

    /// <summary>
    /// An entry counts once a dot closes it, so "1.1" sets index 0 alone. An unknown entry such as
    /// "x" reads as not completed but keeps its place, entries past the tenth are ignored, and " 1"
    /// or "1 " with a space is not a 1.
    /// </summary>
    [Theory]
    [InlineData("1.0.1.0.0.0.0.0.0.0.", new[] { 0, 2 })]
    [InlineData("1.1", new[] { 0 })]
    [InlineData("1.x.1.", new[] { 0, 2 })]
    [InlineData("1.1.1.1.1.1.1.1.1.1.1.1.1.", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("0.0.0.0.0.0.0.0.0.1.", new[] { 9 })]
    [InlineData(" 1.1 .", new int[0])]
    public void Stored_flags_are_read_entry_by_entry(string stored, int[] completed)
    {
        var store = new KeyValueStore();
        store.SetString("LEVELS_COMPLETED", stored);
        using var log = LogCapture.Start();
        using var world = new GameWorld(store);
        var app = world.Start();
        Assert.Equal(Flags(completed), app.LevelsProgress);
        // Controller and SaveData share one array, so a flag set through either is seen by the
        // other.
        Assert.Same(SaveData.levelsCompleted, app.LevelsProgress);
        Assert.True(log.Contains("Loaded data from file"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_end_of_game_flag_is_set_only_by_exactly_one(int stored, bool expected)
    {
        var store = new KeyValueStore();
        store.SetInt("GAME_COMPLETED", stored);
        using var world = new GameWorld(store);
        Assert.Equal(expected, world.Start().gameCompletedSequencePlayed);
    }

    /// <summary>
    /// Ten flags at two characters each, a digit and a dot, make the twenty characters.
    /// </summary>
    [Fact]
    public void Save_writes_twenty_characters_and_a_new_process_reads_them_back()
    {
        var dir = Directory.CreateTempSubdirectory("sc-save-").FullName;
        try
        {
            var path = Path.Combine(dir, "progress.json");
            // The first world is disposed before the file is read again, so the values can come
            // only from disk.
            using (var world = new GameWorld(new KeyValueStore(path)))
            {
                var app = world.Start();
                app.SetLevelStatus(0, true);
                app.SetLevelStatus(1, true);
                app.gameCompletedSequencePlayed = true;
                SaveData.Save();
            }
            var reread = new KeyValueStore(path);
            Assert.Equal("1.1.0.0.0.0.0.0.0.0.", reread.GetString("LEVELS_COMPLETED"));
            Assert.Equal(1, reread.GetInt("GAME_COMPLETED"));

            using var again = new GameWorld(new KeyValueStore(path));
            Assert.Equal(Flags(0, 1), again.Start().LevelsProgress);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Nothing_is_saved_before_initialisation_and_clearing_removes_every_key()
    {
        var store = new KeyValueStore();
        using var world = new GameWorld(store);
        // Start has not run yet, so this call must leave the store without the key.
        SaveData.Save();
        Assert.False(store.HasKey("LEVELS_COMPLETED"));

        world.Start();
        store.SetString("OTHER", "x");
        SaveData.Save();
        Assert.True(store.HasKey("LEVELS_COMPLETED"));
        // Clearing empties the whole store: even OTHER, a key the test added itself, is gone
        // afterwards.
        SaveData.ClearProgress();
        Assert.False(store.HasKey("LEVELS_COMPLETED"));
        Assert.False(store.HasKey("OTHER"));
    }

    /// <summary>
    /// Indices count from 0 and scene names from 01, so index 2 gives a name starting with 03. An
    /// index on either side of the table gives an empty name.
    /// </summary>
    [Theory]
    [InlineData(0, "01.village01")]
    [InlineData(2, "03.przedmiescie01")]
    [InlineData(3, "04.przedmiescia02")]
    [InlineData(9, "10.las02")]
    [InlineData(10, "")]
    [InlineData(-1, "")]
    public void Level_indices_name_their_scenes(int index, string scene) =>
        Assert.Equal(scene, TagManager.GetLevelName(index));

    [Fact]
    public void Vr_modes_name_their_devices()
    {
        Assert.Equal("None", TagManager.GetVrDeviceName(VRMode.None));
        Assert.Equal("cardboard", TagManager.GetVrDeviceName(VRMode.Cardboard));
        // A value outside the enum gives null, which differs from None, whose device name is the
        // text "None".
        Assert.Null(TagManager.GetVrDeviceName((VRMode)7));
    }
}
