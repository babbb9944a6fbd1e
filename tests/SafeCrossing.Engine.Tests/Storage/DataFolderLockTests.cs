/*
 * Checks that a data folder has one owner at a time and that taking the lock does not write
 * through a planted link. TryTake returns null and fills in the problem text when refused, and
 * disposing the returned lock frees the folder for the next owner.
 */
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_owner_of_a_data_folder_is_refused_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryTake(_dir, out var problem);
        Assert.NotNull(first);
        Assert.Equal("", problem);

        // The first lock is still held, so this attempt in the same process must be refused too.
        Assert.Null(DataFolderLock.TryTake(_dir, out problem));
        Assert.Contains("another SafeCrossing is already using the data folder", problem);
        Assert.Contains(_dir, problem);

        first.Dispose();
        using var second = DataFolderLock.TryTake(_dir, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_link_in_place_of_the_lock_file_is_not_followed()
    {
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        // The link's target does not exist yet, so following the link would create it and leave an
        // entry in the outside folder.
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FileName), Path.Combine(outside, "made-through-the-link"));
        using var owner = DataFolderLock.TryTake(folder, out _);
        Assert.NotNull(owner);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }
}
