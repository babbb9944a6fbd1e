using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>The size of the window's drawing area as the system has it, where the backend can ask the system itself.</summary>
internal static class WindowClientArea
{
    /// <summary>The client area of the game's window on Windows; false elsewhere or when it cannot be read.</summary>
    public static unsafe bool TryGet(out int width, out int height)
    {
        width = height = 0;
        if (!OperatingSystem.IsWindows()) return false;
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return false;
        try
        {
            if (!GetClientRect(window, out var rect)) return false;
            width = rect.Right - rect.Left;
            height = rect.Bottom - rect.Top;
            return width > 0 && height > 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [DllImport("user32", SetLastError = true)]
    private static extern bool GetClientRect(nint window, out Rect rect);
}
