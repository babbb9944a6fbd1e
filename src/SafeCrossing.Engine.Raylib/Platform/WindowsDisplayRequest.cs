using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>
/// Windows keeps the display on (no screen saver, no dimming) while a thread says it needs it.
/// The request belongs to the calling thread, the game's only one, and ends with it.
/// </summary>
internal sealed class WindowsDisplayRequest : IScreenSaverControl
{
    private const uint Continuous = 0x80000000;
    private const uint DisplayRequired = 0x00000002;

    private bool _disposed;

    private WindowsDisplayRequest()
    {
    }

    public bool CanSuspend => true;

    /// <summary>The request of this system; null with the reason elsewhere or when the call is missing.</summary>
    public static WindowsDisplayRequest? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsWindows())
        {
            reason = "this system is not Windows";
            return null;
        }
        try
        {
            // Asking for nothing new tells whether the call exists and works, and changes nothing.
            if (SetThreadExecutionState(Continuous) == 0)
            {
                reason = "the system refused to keep the display on";
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the system offers no way to keep the display on";
            return null;
        }
        return new WindowsDisplayRequest();
    }

    public void Suspend(bool suspend)
    {
        if (_disposed) return;
        SetThreadExecutionState(suspend ? Continuous | DisplayRequired : Continuous);
    }

    /// <summary>Once, without holding: the display's idle time starts again.</summary>
    public void ResetIdleTimer()
    {
        if (_disposed) return;
        SetThreadExecutionState(DisplayRequired);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Suspend(false);
        _disposed = true;
    }

    [DllImport("kernel32")]
    private static extern uint SetThreadExecutionState(uint flags);
}
