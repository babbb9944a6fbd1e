/*
 * Checks that DataFolderLock.TryTake lets one holder at a time into a data folder, and that odd
 * things found under the lock file's name are handled. A refusal comes back as null with the
 * reason in the out text, and disposing the holder frees the folder. The lockFolderItself flag
 * picks between locking the directory and locking a file inside it. xUnit builds a new instance
 * for each case, so each gets its own temporary directory, which Dispose removes.
 */
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LockFile => Path.Combine(_dir, DataFolderLock.FileName);

    // The folder itself on Linux; the lock file on Windows and on file systems that cannot lock a folder.
    public static TheoryData<bool> Ways => new() { true, false };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_second_owner_of_a_data_folder_is_refused_until_the_first_lets_go(bool lockFolderItself)
    {
        var first = DataFolderLock.TryTake(_dir, lockFolderItself, out var problem);
        Assert.NotNull(first);
        Assert.Equal("", problem);
        Assert.Null(first.NotHeldBecause);

        // Both attempts come from this one process, so the lock has to hold between two takers in
        // a process as well as between processes.
        Assert.Null(DataFolderLock.TryTake(_dir, lockFolderItself, out problem));
        Assert.Contains("another SafeCrossing is already using the data folder", problem);
        Assert.Contains(_dir, problem);

        // Released by hand rather than by a using, because the next take only succeeds once the
        // first holder is gone.
        first.Dispose();
        using var second = DataFolderLock.TryTake(_dir, lockFolderItself, out _);
        Assert.NotNull(second);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_lock_file_deleted_or_replaced_while_a_game_runs_lets_no_second_game_in(string what)
    {
        using var first = DataFolderLock.TryTake(_dir, lockFolderItself: true, out _);
        Assert.NotNull(first);
        // The holder locks the directory here, so the lock file need not exist; taking away or
        // swapping that name must not free the folder.
        if (File.Exists(LockFile)) File.Delete(LockFile);
        if (what == "replaced")
        {
            File.WriteAllText(Path.Combine(_dir, "other"), "");
            File.Move(Path.Combine(_dir, "other"), LockFile, overwrite: true);
        }

        Assert.Null(DataFolderLock.TryTake(_dir, lockFolderItself: true, out var problem));
        Assert.Contains("another SafeCrossing is already using the data folder", problem);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_folder_in_place_of_the_lock_file_is_named_as_what_is_wrong_where_the_lock_file_is_used(bool lockFolderItself)
    {
        Directory.CreateDirectory(LockFile);
        using var owner = DataFolderLock.TryTake(_dir, lockFolderItself, out var problem);
        if (lockFolderItself)
        {
            Assert.NotNull(owner);
        }
        else
        {
            Assert.Null(owner);
            Assert.Contains($"holds a folder named {DataFolderLock.FileName}", problem);
            Assert.DoesNotContain("denied", problem, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_link_in_place_of_the_lock_file_is_not_followed()
    {
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        // The link's target does not exist yet. Creating the lock file through the link would make
        // it appear in the outside folder, which is why that folder must still be empty at the
        // end.
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FileName), Path.Combine(outside, "made-through-the-link"));
        using var owner = DataFolderLock.TryTake(folder, lockFolderItself: false, out _);
        Assert.NotNull(owner);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }
}
