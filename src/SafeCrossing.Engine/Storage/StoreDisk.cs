/*
 * Carries out the store's file steps with .NET file calls, and with direct Linux calls where
 * PosixCalls.Available is true. KeyValueStore.Save depends on their order: the temporary file is
 * created, written and synced before Replace gives it the real name, and SyncFolder then makes
 * that rename durable. Reading takes a Linux or a portable path, and both end in the same capped
 * loop. Null from a read means only that nothing is there; refusals and failed calls leave as
 * exceptions, on which the store keeps the file aside.
 */
using Microsoft.Win32.SafeHandles;

namespace SafeCrossing.Engine.Storage;

/// <summary>The store's file operations on the real disk.</summary>
internal sealed class StoreDisk : IStoreDisk
{
    public static readonly StoreDisk Instance = new();

    public byte[]? ReadRegularFile(string path, int maxBytes) =>
        PosixCalls.Available ? ReadOnLinux(path, maxBytes) : ReadPortably(path, maxBytes);

    // CreateNew is O_CREAT|O_EXCL on Linux, which never follows a link, dangling or not.
    public Stream CreateExclusive(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void SyncFile(Stream file)
    {
        // A plain Flush only hands the bytes to the operating system; flushToDisk also forces them
        // to the device, so the later rename cannot expose contents that were never written.
        if (file is FileStream fileStream) fileStream.Flush(flushToDisk: true);
        else file.Flush();
    }

    public void Replace(string source, string destination)
    {
        if (OperatingSystem.IsWindows()) WindowsCalls.ReplaceWrittenThrough(source, destination);
        else File.Move(source, destination, overwrite: true);
    }

    public void SyncFolder(string folder)
    {
        // Windows offers no folder sync; there the rename itself is written through (Replace).
        if (!PosixCalls.Available) return;
        var fd = PosixCalls.OpenFolder(folder, out var errno);
        if (fd < 0) throw new IOException($"the folder {folder} could not be opened to sync it: {PosixCalls.Describe(errno)}");
        try
        {
            // A file system that cannot sync folders says EINVAL; there is nothing more to do there.
            if (PosixCalls.Sync(fd, out errno) < 0 && errno != PosixCalls.EINVAL)
            {
                throw new IOException($"the folder {folder} could not be synced: {PosixCalls.Describe(errno)}");
            }
        }
        finally
        {
            // No SafeFileHandle owns this descriptor, so it is closed by hand whether or not the
            // sync throws.
            PosixCalls.Close(fd);
        }
    }

    public bool Occupied(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public void Delete(string path)
    {
        // Directory.Exists follows links, so the LinkTarget test keeps a link to a folder from
        // being refused as a folder. File.Delete is silent when the file is missing, so Save can
        // call this without checking first.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) throw new IOException($"{path} is a folder");
        File.Delete(path);
    }

    public void MoveAside(string path, string aside)
    {
        if (Occupied(aside)) throw new IOException($"{aside} already exists");
        // A link to a folder counts as a folder to File.Move, which refuses it; Directory.Move renames the link itself.
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: false);
    }

    private static byte[]? ReadOnLinux(string path, int maxBytes)
    {
        var fd = PosixCalls.OpenForReading(path, out var errno);
        if (fd < 0)
        {
            if (errno == PosixCalls.ENOENT) return null;
            if (errno == PosixCalls.ELOOP) throw new InvalidDataException("it is a symbolic link, and only a regular file is read");
            throw new IOException(PosixCalls.Describe(errno));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Type and size are asked of the open descriptor, not the path, so they describe the very
        // file that is read even if the name is replaced meanwhile.
        if (!PosixCalls.TryGetTypeAndSize(fd, out var type, out var size, out errno)) throw new IOException(PosixCalls.Describe(errno));
        if (type != PosixCalls.RegularFileType) throw new InvalidDataException($"it is {PosixCalls.DescribeType(type)}, not a regular file");
        if (size > maxBytes) throw TooLarge(maxBytes);
        return ReadAtMost(handle, maxBytes);
    }

    private static byte[]? ReadPortably(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) throw new InvalidDataException("it is a symbolic link, and only a regular file is read");
        // FileInfo.Exists is false for a folder, so without this check a folder would pass for a
        // missing file and give null.
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a regular file");
        if (!info.Exists) return null;
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0) throw new InvalidDataException("it is not a regular file");
        if (info.Length > maxBytes) throw TooLarge(maxBytes);
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadAtMost(handle, maxBytes);
    }

    /// <summary>Reads to the end, refusing a file that grows past the cap while it is read.</summary>
    private static byte[] ReadAtMost(SafeFileHandle handle, int maxBytes)
    {
        // The extra byte reveals an oversized file: with a cap of 65536, a file of exactly that
        // size stops at total 65536 and is accepted, while a longer one fills all 65537 bytes and
        // is refused.
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            // A read may return fewer bytes than asked, so each continues at offset total until 0
            // marks the end.
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw TooLarge(maxBytes);
        return buffer[..total];
    }

    private static InvalidDataException TooLarge(int maxBytes) =>
        new($"it is larger than {maxBytes} bytes, far more than any progress file");
}
