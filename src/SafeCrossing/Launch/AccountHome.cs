/*
 * Asks libc for the account entry of the effective user and returns its home directory, or null
 * off Linux, without an entry, or when libc or the function cannot be found.
 */
using System.Runtime.InteropServices;

namespace SafeCrossing.Launch;

/// <summary>The user's home folder as the system's account database records it (Linux), whatever HOME says.</summary>
internal static class AccountHome
{
    public static string? Read()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var entry = getpwuid(geteuid());
            return entry == 0 ? null : Marshal.PtrToStringUTF8(Marshal.PtrToStructure<PasswordEntry>(entry).Directory);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Field order and widths must match libc's passwd struct: on 64-bit, Directory is read at
    /// offset 32, after three pointers and two 4-byte ids.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PasswordEntry
    {
        public nint Name;
        public nint Password;
        public uint User;
        public uint Group;
        public nint Comment;
        public nint Directory;
        public nint Shell;
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern nint getpwuid(uint user);
}
