using Microsoft.Win32.SafeHandles;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// Makes one game at a time the owner of a data folder, held for the run. On Linux the folder
/// itself is locked, so nothing done to the files in it (a lock file deleted or replaced) lets a
/// second game in; elsewhere, and where a file system cannot lock a folder, a lock file in it is
/// held open, which Windows does not let anyone delete or replace meanwhile. The system drops the
/// lock when the process ends in any way, a crash or a kill included.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "safecrossing.lock";

    private readonly IDisposable? _held;

    private DataFolderLock(IDisposable? held, string? notHeldBecause)
    {
        _held = held;
        NotHeldBecause = notHeldBecause;
    }

    /// <summary>
    /// Why the folder is used without a lock: it cannot be written, so nothing of it can be lost
    /// to a second game either; null when the lock is held.
    /// </summary>
    public string? NotHeldBecause { get; }

    /// <summary>Takes the lock, or returns null with the reason when another game holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem) => TryTake(folder, PosixCalls.Available, out problem);

    internal static DataFolderLock? TryTake(string folder, bool lockFolderItself, out string problem)
    {
        problem = "";
        if (!lockFolderItself) return TakeFile(folder, out problem);
        var fd = PosixCalls.OpenFolder(folder, out var errno);
        if (fd < 0)
        {
            problem = $"the data folder {folder} cannot be opened ({PosixCalls.Describe(errno)})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (PosixCalls.LockExclusively(fd, out errno) == 0) return new DataFolderLock(handle, null);
        handle.Dispose();
        if (errno == PosixCalls.EWOULDBLOCK)
        {
            problem = HeldElsewhere(folder);
            return null;
        }
        // NFS, for one, locks only files open for writing.
        return TakeFile(folder, out problem);
    }

    private static DataFolderLock? TakeFile(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = "";
        try
        {
            var link = new FileInfo(path).LinkTarget;
            if (link is null && Directory.Exists(path))
            {
                problem = $"the data folder {folder} holds a folder named {FileName} where the game keeps its lock file; remove that folder";
                return null;
            }
            // The lock is only ever an empty file of ours: a link in its place is not followed.
            if (link is not null) File.Delete(path);
            // FileShare.None is an exclusive lock on the open file (flock on Linux, a share mode on Windows).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            problem = HeldElsewhere(folder);
            return null;
        }
        catch (Exception ex) when (IsReadOnly(ex))
        {
            return TakeReadOnly(folder, path, ex, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked ({ex.Message})";
            return null;
        }
    }

    /// <summary>In a folder that cannot be written, a lock file already there is still locked; without one, no game can change the folder.</summary>
    private static DataFolderLock? TakeReadOnly(string folder, string path, Exception why, out string problem)
    {
        problem = "";
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            problem = HeldElsewhere(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"the data folder {folder} cannot be written ({why.Message})");
        }
    }

    private static string HeldElsewhere(string folder) =>
        $"another SafeCrossing is already using the data folder {folder}; close it first, or give this one another folder with --data-dir";

    // EWOULDBLOCK from flock (Linux, macOS), or a sharing or lock violation (Windows).
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    // Permission denied, or EROFS (a read-only file system) on Linux.
    private static bool IsReadOnly(Exception ex) => ex is UnauthorizedAccessException || ex is IOException { HResult: 30 };

    public void Dispose() => _held?.Dispose();
}
