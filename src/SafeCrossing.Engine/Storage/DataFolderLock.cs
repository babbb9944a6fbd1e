namespace SafeCrossing.Engine.Storage;

/// <summary>
/// Makes one game at a time the owner of a data folder: a lock on a file in it, held for the run.
/// The system drops the lock when the process ends in any way, a crash or a kill included, so a
/// lock never outlives its game.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "safecrossing.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock, or returns null with the reason when another game holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // The lock is only ever an empty file of ours: a link in its place is not followed.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            // FileShare.None is an exclusive lock on the open file (flock on Linux, a share mode on Windows).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(file);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            problem = $"another SafeCrossing is already using the data folder {folder}; close it first, or give this one another folder with --data-dir";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked ({ex.Message})";
            return null;
        }
    }

    // EWOULDBLOCK from flock (Linux, macOS), or a sharing or lock violation (Windows).
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file.Dispose();
}
