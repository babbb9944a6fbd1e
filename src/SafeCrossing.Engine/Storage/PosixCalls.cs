using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// The few Linux calls that .NET does not offer: opening without following links or blocking on a
/// pipe, asking a file's type, and syncing a folder. Flag values differ between architectures.
/// </summary>
internal static class PosixCalls
{
    public const int ENOENT = 2;
    public const int ENXIO = 6;
    public const int EWOULDBLOCK = 11;
    public const int EINVAL = 22;
    public const int ELOOP = 40;

    private const int O_RDONLY = 0;
    private const int O_WRONLY = 1;
    private const int O_CREAT = 0x40;
    private const int O_EXCL = 0x80;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_NLINK = 0x4;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;

    private static readonly bool ArmStyleFlags =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le;

    private static int O_NOFOLLOW => ArmStyleFlags ? 0x8000 : 0x20000;

    private static int O_DIRECTORY => ArmStyleFlags ? 0x4000 : 0x10000;

    private const int AT_FDCWD = -100;
    private const int ENOSYS = 38;

    /// <summary>True where these calls work; elsewhere (another system, an old C library) the store keeps to portable .NET calls.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>Opens for reading; never follows a final link and never waits for a pipe's writer. -1 and errno on failure.</summary>
    public static int OpenForReading(string path, out int errno)
    {
        var fd = open(path, O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>
    /// Opens for writing, made when missing (only made, never opened, with <paramref name="mustCreate"/>);
    /// never follows a final link, and a pipe without a reader fails with ENXIO instead of waiting.
    /// </summary>
    public static int OpenForWriting(string path, bool mustCreate, out int errno)
    {
        var fd = open(path, O_WRONLY | O_CREAT | (mustCreate ? O_EXCL : 0) | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0x1A4);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    public static int OpenFolder(string path, out int errno)
    {
        var fd = open(path, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>The file type bits (S_IFMT) and size of an open file.</summary>
    public static bool TryGetTypeAndSize(int fd, out int type, out long size, out int errno)
    {
        var result = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, out var buffer);
        errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        type = buffer.Mode & S_IFMT;
        size = (long)buffer.Size;
        return result == 0;
    }

    /// <summary>The file type bits (S_IFMT) of an open file and the number of names it has.</summary>
    public static bool TryGetTypeAndLinks(int fd, out int type, out uint links, out int errno)
    {
        var result = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK, out var buffer);
        errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        type = buffer.Mode & S_IFMT;
        links = buffer.Links;
        return result == 0;
    }

    public static int Truncate(int fd, out int errno)
    {
        var result = ftruncate(fd, 0);
        errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        return result;
    }

    /// <summary>An exclusive lock on an open file or folder, refused at once (EWOULDBLOCK) when another holds it.</summary>
    public static int LockExclusively(int fd, out int errno)
    {
        const int LOCK_EX = 2, LOCK_NB = 4;
        var result = flock(fd, LOCK_EX | LOCK_NB);
        errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        return result;
    }

    public static int Sync(int fd, out int errno)
    {
        var result = fsync(fd);
        errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        return result;
    }

    public static void Close(int fd) => close(fd);

    private static bool Probe()
    {
        try
        {
            return statx(AT_FDCWD, "/", 0, STATX_TYPE, out _) == 0 || Marshal.GetLastPInvokeError() != ENOSYS;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    public static string DescribeType(int type) => type switch
    {
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xA000 => "a symbolic link",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    public const int RegularFileType = 0x8000;

    public const int NamedPipeType = 0x1000;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(16)] public uint Links;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int ftruncate(int fd, long length);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
