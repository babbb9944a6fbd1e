/*
 * Checks that a key-value store keeps its values in memory until Save, replaces its file as a
 * whole or not at all, and recovers from a file it cannot read. Tests look at the disk by opening
 * a second store on the same path, since the first would answer from its own memory.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test case, so each has an empty folder of its own, which
/// Dispose removes.
/// </summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-store-").FullName;

    private string FilePath => Path.Combine(_dir, "progress.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_written_by_save_are_read_back_by_a_new_store()
    {
        var store = new KeyValueStore(FilePath);
        store.SetString("LEVELS_COMPLETED", "1.0.");
        store.SetInt("GAME_COMPLETED", 1);
        Assert.True(store.Save());

        var again = new KeyValueStore(FilePath);
        Assert.Equal("1.0.", again.GetString("LEVELS_COMPLETED"));
        Assert.Equal(1, again.GetInt("GAME_COMPLETED"));
        Assert.Equal("none", again.GetString("missing", "none"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Nothing_reaches_the_file_until_save_is_asked()
    {
        var store = new KeyValueStore(FilePath);
        store.SetInt("A", 5);
        Assert.False(File.Exists(FilePath));
        store.Save();
        store.SetInt("A", 6);
        // The first store already holds 6, but the file still has the 5 from the one Save.
        Assert.Equal(5, new KeyValueStore(FilePath).GetInt("A"));
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_leaves_the_old_content_whole()
    {
        var store = new KeyValueStore(FilePath);
        store.SetString("K", "old");
        store.Save();
        var before = File.ReadAllBytes(FilePath);

        using var log = LogCapture.Start();
        store.SetString("K", "new");
        // Makes Save fail at its last moment, with the new content not yet in place. Save must
        // turn the exception into false and one logged error.
        store.BeforeRename = _ => throw new IOException("disk pulled out");
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal("old", new KeyValueStore(FilePath).GetString("K"));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"strings\": {\"K\": 5}}")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_reported_once_and_the_store_starts_fresh(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = LogCapture.Start();
        var store = new KeyValueStore(FilePath);
        Assert.False(store.HasKey("K"));
        // The capture starts before the store is made, so a warning from its constructor counts
        // too.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "progress.json.damaged-*"));

        store.SetString("K", "fresh");
        Assert.True(store.Save());
        Assert.Equal("fresh", new KeyValueStore(FilePath).GetString("K"));
    }
}
