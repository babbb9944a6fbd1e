using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SafeCrossing.Launch;

/// <summary>
/// The Windows build is a window program, so double-clicking it opens no black console beside
/// the game. Started from cmd or PowerShell it borrows that console, so --version, --help, a
/// usage error and the log still reach the person who typed the command. Output already sent to
/// a file or a pipe stays there.
/// </summary>
internal static class ParentConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;

    private static readonly List<SafeFileHandle> Handles = [];

    /// <summary>
    /// False when what the game writes to standard error reaches nobody: on Windows, a game
    /// started from the desktop rather than from a console or with its output sent somewhere.
    /// </summary>
    public static bool ErrorsAreSeen { get; private set; } = true;

    /// <summary>Attaches to the console of the program that started this one, where there is one (Windows only).</summary>
    public static void AttachIfStartedFromOne()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            var outGoesSomewhere = IsOpen(GetStdHandle(StandardOutput));
            var errorGoesSomewhere = IsOpen(GetStdHandle(StandardError));
            ErrorsAreSeen = errorGoesSomewhere;
            if (outGoesSomewhere && errorGoesSomewhere) return;
            if (!AttachConsole(AttachParentProcess)) return;
            ErrorsAreSeen = true;
            if (!outGoesSomewhere && OpenConsoleOutput() is { } forOut)
            {
                SetStdHandle(StandardOutput, forOut.DangerousGetHandle());
                Console.SetOut(Writer(Console.OpenStandardOutput()));
            }
            if (!errorGoesSomewhere && OpenConsoleOutput() is { } forError)
            {
                SetStdHandle(StandardError, forError.DangerousGetHandle());
                Console.SetError(Writer(Console.OpenStandardError()));
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the console calls the game runs as it is, silently.
        }
    }

    private static bool IsOpen(nint handle) => handle != 0 && handle != -1;

    /// <summary>The attached console's screen; kept open for the rest of the run, as the standard handles are.</summary>
    private static SafeFileHandle? OpenConsoleOutput()
    {
        var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            return null;
        }
        Handles.Add(handle);
        return handle;
    }

    private static StreamWriter Writer(Stream stream) =>
        new(stream, Console.OutputEncoding.CodePage == Encoding.UTF8.CodePage ? new UTF8Encoding(false) : Console.OutputEncoding) { AutoFlush = true };

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32", SetLastError = true)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
