using System.ComponentModel;
using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Storage;

/// <summary>The Windows call the store needs beyond .NET's: a rename that is on the disk when it returns.</summary>
internal static class WindowsCalls
{
    private const uint ReplaceExisting = 0x1;
    private const uint WriteThrough = 0x8;

    /// <summary>
    /// Renames over an existing file and waits until the rename is written: Windows cannot sync a
    /// folder, so this is how a finished save survives a power cut there.
    /// </summary>
    public static void ReplaceWrittenThrough(string source, string destination)
    {
        if (!MoveFileExW(source, destination, ReplaceExisting | WriteThrough))
        {
            throw new IOException($"{source} could not be renamed to {destination}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        }
    }

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern bool MoveFileExW(string existing, string replacement, uint flags);
}
