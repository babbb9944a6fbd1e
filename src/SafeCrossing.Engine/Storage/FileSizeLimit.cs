using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// Past a file-size limit (ulimit -f) Linux stops a process with a signal at its next write. With
/// the signal ignored, the write fails with an error instead, which the log and the store handle.
/// </summary>
public static class FileSizeLimit
{
    private const int SIGXFSZ = 25;
    private static readonly IntPtr SIG_IGN = 1;

    public static void FailWritesInsteadOfStopping()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            signal(SIGXFSZ, SIG_IGN);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc")]
    private static extern IntPtr signal(int signum, IntPtr handler);
}
