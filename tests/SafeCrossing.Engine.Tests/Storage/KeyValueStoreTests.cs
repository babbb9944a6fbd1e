/*
 * Checks KeyValueStore against a real temporary folder: what it reads at opening, what Save puts
 * on disk, and what it does with a file it cannot use. Values live in memory until Save, so tests
 * open a second store on the same path to see what really reached the disk. An unusable file is
 * renamed with a damaged or newer suffix at opening, and the store then starts empty.
 * RecordingDisk stands in for the disk where the order of steps or a failure at one of them
 * matters, and LogCapture collects the warnings and errors.
 */
using System.Runtime.InteropServices;
using System.Text;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private const string Valid = """{ "version": 1, "strings": { "LEVELS_COMPLETED": "1.0." }, "integers": { "GAME_COMPLETED": 1 } }""";

    private readonly string _dir = Directory.CreateTempSubdirectory("sc-store-").FullName;

    private string FilePath => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// Directory.GetFiles leaves out folders and links to folders, so tests that set one of those
    /// aside search the directory in another way.
    /// </summary>
    private string[] Damaged => Directory.GetFiles(_dir, "progress.json.damaged-*");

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
        // This second value is set after the save and stays in memory, so a new store must still
        // read 5.
        store.SetInt("A", 6);
        Assert.Equal(5, new KeyValueStore(FilePath).GetInt("A"));
    }

    [Fact]
    public void A_save_is_a_synced_new_file_renamed_over_the_old_one_and_then_a_synced_folder()
    {
        var disk = new RecordingDisk();
        var store = new KeyValueStore(FilePath, disk);
        store.SetString("K", "v");
        // Drops whatever opening the store did on the disk, so the list compared below holds the
        // steps of Save alone.
        disk.Calls.Clear();
        Assert.True(store.Save());
        // The order is what makes a save survive a power cut. The first delete frees the temporary
        // name for an exclusive create, the content is synced before the rename so the final name
        // never points at unwritten data, and the folder sync makes the rename itself last.
        Assert.Equal(["delete", "create", "sync file", "replace", "sync folder"], disk.Names);
        Assert.Equal(FilePath + ".tmp", disk.Calls[1].Path);
        Assert.Equal(_dir, disk.Calls[4].Path);
    }

    [Theory]
    [InlineData("create", "old")]
    [InlineData("sync file", "old")]
    [InlineData("replace", "old")]
    // The rename happened, but without the folder sync a power cut may still undo it: not a success.
    [InlineData("sync folder", "new")]
    public void A_save_that_fails_at_any_step_says_so_and_never_leaves_a_half_written_file(string step, string visible)
    {
        var disk = new RecordingDisk();
        var store = new KeyValueStore(FilePath, disk);
        store.SetString("K", "old");
        Assert.True(store.Save());

        using var log = LogCapture.Start();
        store.SetString("K", "new");
        // Set only after the first save has gone through, so a whole file with "old" is on disk. A
        // failure up to the rename must leave it there; a failure at the folder sync comes after
        // the rename, so "new" is already visible although Save returns false.
        disk.FailAt = step;
        Assert.False(store.Save());

        Assert.Single(log.Errors);
        Assert.Equal(visible, new KeyValueStore(FilePath).GetString("K"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_temporary_file_that_is_a_link_is_never_written_through()
    {
        var outside = Directory.CreateTempSubdirectory("sc-outside-").FullName;
        try
        {
            var victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "precious");
            var notYet = Path.Combine(outside, "not-yet");
            File.CreateSymbolicLink(FilePath + ".tmp", victim);

            var store = new KeyValueStore(FilePath);
            store.SetString("K", "v");
            // The same link is planted twice. This call throws if the name is still taken, so it
            // also shows that opening the store removed the first link; the second one is then met
            // by Save.
            File.CreateSymbolicLink(FilePath + ".tmp", victim);
            Assert.True(store.Save());

            // Creating the temporary file itself never follows a link, even one that points nowhere yet.
            var dangling = Path.Combine(_dir, "dangling");
            File.CreateSymbolicLink(dangling, notYet);
            Assert.ThrowsAny<IOException>(() => StoreDisk.Instance.CreateExclusive(dangling).Dispose());

            Assert.Equal("precious", File.ReadAllText(victim));
            Assert.False(File.Exists(notYet));
            // A null LinkTarget shows that the saved file is a regular one and not the planted
            // link renamed into place.
            Assert.Null(new FileInfo(FilePath).LinkTarget);
            Assert.Equal("v", new KeyValueStore(FilePath).GetString("K"));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void An_unfinished_save_left_by_a_crash_is_removed_and_the_last_whole_file_kept()
    {
        File.WriteAllText(FilePath, Valid);
        File.WriteAllText(FilePath + ".tmp", "{ \"version\": 1, \"stri");
        using var log = LogCapture.Start();
        var store = new KeyValueStore(FilePath);
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal("1.0.", store.GetString("LEVELS_COMPLETED"));
        // A leftover temporary file is an expected result of a crash, so cleaning it up may log
        // information but no warning or error.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The cases cover text that is not JSON, a wrong root, a missing or non-integer version,
    /// repeated names, sections of the wrong type, an unknown section and trailing text. Two are
    /// easy to miss: 4294967296 is 2^32 and does not fit an int, and the key K may not be both a
    /// string and an integer.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"strings\": {\"K\": 5}}")]
    [InlineData("{\"strings\": {\"K\": \"v\"}}")]
    [InlineData("{\"version\": \"1\"}")]
    [InlineData("{\"version\": 0}")]
    [InlineData("{\"version\": 1.5}")]
    [InlineData("{\"version\": 1, \"strings\": {\"K\": \"a\", \"K\": \"b\"}}")]
    [InlineData("{\"version\": 1, \"integers\": {\"N\": 1, \"N\": 2}}")]
    [InlineData("{\"version\": 1, \"version\": 1}")]
    [InlineData("{\"version\": 1, \"strings\": [\"K\"]}")]
    [InlineData("{\"version\": 1, \"integers\": \"none\"}")]
    [InlineData("{\"version\": 1, \"integers\": {\"N\": 4294967296}}")]
    [InlineData("{\"version\": 1, \"integers\": {\"N\": null}}")]
    [InlineData("{\"version\": 1, \"strings\": {\"K\": \"v\"}, \"integers\": {\"K\": 1}}")]
    [InlineData("{\"version\": 1, \"settings\": {}}")]
    [InlineData("{\"version\": 1} trailing")]
    public void An_ill_formed_file_is_kept_aside_reported_once_and_the_store_starts_fresh(string content)
    {
        File.WriteAllText(FilePath, content);
        AssertKeptAsideAndFresh(Encoding.UTF8.GetBytes(content));
    }

    [Fact]
    public void A_file_that_is_not_text_is_kept_aside_too()
    {
        byte[] bytes = [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D];
        File.WriteAllBytes(FilePath, bytes);
        AssertKeptAsideAndFresh(bytes);
    }

    [Fact]
    public void A_file_far_larger_than_any_progress_file_is_not_read()
    {
        // The padding is white space inside the object, so the text stays well-formed JSON and
        // size is the only ground for refusing it. With MaxFileBytes spaces plus the rest of the
        // text, it is surely over the limit.
        var bytes = Encoding.UTF8.GetBytes(Valid.Replace("{ \"version\"", "{" + new string(' ', KeyValueStore.MaxFileBytes) + "\"version\""));
        File.WriteAllBytes(FilePath, bytes);
        AssertKeptAsideAndFresh(bytes);
    }

    [Fact]
    public void A_byte_order_mark_from_a_text_editor_is_accepted()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)]);
        Assert.Equal("1.0.", new KeyValueStore(FilePath).GetString("LEVELS_COMPLETED"));
    }

    [Fact]
    public void A_file_from_a_newer_version_is_kept_aside_untouched_and_never_overwritten()
    {
        // Here "strings" is an array, which in a version 1 file counts as damage. The version
        // therefore has to be judged before the layout, or this file would be set aside as damaged
        // instead of newer.
        const string newer = """{ "version": 99, "strings": ["laid out differently"], "levels": [1, 1, 0] }""";
        File.WriteAllText(FilePath, newer);
        using var log = LogCapture.Start();
        var store = new KeyValueStore(FilePath);
        Assert.False(store.HasKey("LEVELS_COMPLETED"));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("newer version", warning.Message);

        store.SetString("K", "v");
        Assert.True(store.Save());
        var aside = Assert.Single(Directory.GetFiles(_dir, "progress.json.newer-*"));
        Assert.Equal(newer, File.ReadAllText(aside));
        Assert.Empty(Damaged);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("nothing")]
    public void A_link_in_place_of_the_file_is_neither_read_nor_written_through_but_set_aside(string pointingAt)
    {
        var outside = Directory.CreateTempSubdirectory("sc-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "progress.json");
            if (pointingAt == "file") File.WriteAllText(target, Valid);
            if (pointingAt == "folder") Directory.CreateDirectory(target);
            File.CreateSymbolicLink(FilePath, target);
            using var log = LogCapture.Start();
            var store = new KeyValueStore(FilePath);
            // When the link points at a file, that file holds valid progress with this key, so
            // finding the key would mean the link had been followed.
            Assert.False(store.HasKey("LEVELS_COMPLETED"));
            Assert.Contains("symbolic link", Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message);

            store.SetString("K", "v");
            Assert.True(store.Save());
            if (pointingAt == "file") Assert.Equal(Valid, File.ReadAllText(target));
            if (pointingAt == "folder") Assert.Empty(Directory.GetFileSystemEntries(target));
            // Searches all entries rather than using Damaged, because a link to a folder is not
            // listed among files.
            var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "progress.json.damaged-*"));
            // The link itself was renamed and still points at the same place; its target was
            // neither moved nor copied.
            Assert.Equal(target, new FileInfo(aside).LinkTarget);
            Assert.Null(new FileInfo(FilePath).LinkTarget);
            Assert.Equal("v", new KeyValueStore(FilePath).GetString("K"));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_link_to_an_endless_device_is_refused_at_once()
    {
        // Reading this device never reaches an end, so a store that followed the link would run
        // into the time limit of the helper below.
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        AssertOpensPromptly();
        Assert.Equal("/dev/zero", new FileInfo(Assert.Single(Damaged)).LinkTarget);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_never_blocks_the_start()
    {
        // 0x180 is octal 600, read and write for the owner. Opening a pipe for plain reading waits
        // until somebody opens it for writing, and nobody does here, so the store has to see what
        // kind of file it is before it opens it.
        Assert.Equal(0, mkfifo(FilePath, 0x180));
        AssertOpensPromptly();
        Assert.Single(Damaged);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_kept_aside()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");
        AssertOpensPromptly();
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Directory.GetDirectories(_dir, "progress.json.damaged-*")), "inside")));
    }

    [Fact]
    public void A_file_that_cannot_be_kept_aside_is_never_overwritten()
    {
        File.WriteAllText(FilePath, "{ damaged");
        // Only the rename that sets the bad file aside fails. The store still opens with one
        // warning, but Save must refuse from then on, since writing would destroy the only copy of
        // the player's data.
        var disk = new RecordingDisk { FailAt = "move aside" };
        using var log = LogCapture.Start();
        var store = new KeyValueStore(FilePath, disk);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);

        store.SetString("K", "v");
        Assert.False(store.Save());
        Assert.Single(log.Errors);
        Assert.Equal("{ damaged", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Opens a store on the bad file already written by the caller and checks the whole outcome: no
    /// values, one warning, the original bytes under a damaged name, and a store that can save
    /// again. The comparison is by bytes, so content that is not valid text is checked exactly too.
    /// </summary>
    private void AssertKeptAsideAndFresh(byte[] original)
    {
        using var log = LogCapture.Start();
        var store = new KeyValueStore(FilePath);
        // Both keys are needed: the short ill-formed cases use K, while the oversized file carries
        // LEVELS_COMPLETED.
        Assert.False(store.HasKey("K"));
        Assert.False(store.HasKey("LEVELS_COMPLETED"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Damaged)));

        store.SetString("K", "fresh");
        Assert.True(store.Save());
        Assert.Equal("fresh", new KeyValueStore(FilePath).GetString("K"));
    }

    /// <summary>Opens a store on a file that is not a regular one: fresh, one warning, and no wait.</summary>
    private void AssertOpensPromptly()
    {
        using var log = LogCapture.Start();
        // Opening runs on another thread so that a blocked read becomes a failed assertion after
        // ten seconds instead of a test run that hangs. The log is captured inside the task, and
        // its entries are copied to a list before that capture is disposed.
        var open = Task.Run(() =>
        {
            using var inner = LogCapture.Start();
            var store = new KeyValueStore(FilePath);
            return (store, inner.Entries.ToList());
        });
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "opening the store did not finish");
        var (store, entries) = open.Result;
        Assert.False(store.HasKey("LEVELS_COMPLETED"));
        Assert.Single(entries, e => e.Level == LogLevel.Warning);
        store.SetString("K", "v");
        Assert.True(store.Save());
        Assert.True(File.Exists(FilePath));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
    }

    /// <summary>
    /// Makes a named pipe in the file system, for which .NET has no call of its own on Unix. It
    /// returns 0 on success, and the path is passed as UTF-8.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
