using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>
/// The X server's screen saver, through a connection of our own: the screen-saver extension
/// (libXss) suspends the saver and display power saving while the connection asks it to, and
/// plain Xlib can put the idle timer back. Every native call is looked up when opening, so a
/// machine without the libraries or without an X display simply gets no control.
/// </summary>
internal sealed unsafe class X11ScreenSaver : IScreenSaverControl
{
    private readonly nint _display;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _resetScreenSaver;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _flush;
    private readonly delegate* unmanaged[Cdecl]<nint, int, void> _suspend;
    private bool _disposed;

    private X11ScreenSaver(nint display, nint xlib, nint xss)
    {
        _display = display;
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        _resetScreenSaver = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(xlib, "XResetScreenSaver");
        _flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(xlib, "XFlush");
        if (xss != 0 && NativeLibrary.TryGetExport(xss, "XScreenSaverQueryExtension", out var query) &&
            NativeLibrary.TryGetExport(xss, "XScreenSaverSuspend", out var suspend))
        {
            int eventBase, errorBase;
            if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)query)(display, &eventBase, &errorBase) != 0)
            {
                _suspend = (delegate* unmanaged[Cdecl]<nint, int, void>)suspend;
            }
        }
    }

    public bool CanSuspend => _suspend is not null;

    /// <summary>Connects to the X display of the environment; null with the reason when that cannot be done.</summary>
    public static X11ScreenSaver? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "this system has no X window system";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "there is no X display (DISPLAY is not set)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib) ||
            !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out _) ||
            !NativeLibrary.TryGetExport(xlib, "XResetScreenSaver", out _) ||
            !NativeLibrary.TryGetExport(xlib, "XFlush", out _))
        {
            reason = "the X library (libX11) is not available";
            return null;
        }
        // A null name means the display of DISPLAY.
        var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
        {
            reason = "the X display could not be reached";
            return null;
        }
        NativeLibrary.TryLoad("libXss.so.1", out var xss);
        return new X11ScreenSaver(display, xlib, xss);
    }

    public void Suspend(bool suspend)
    {
        if (_disposed || _suspend is null) return;
        _suspend(_display, suspend ? 1 : 0);
        _flush(_display);
    }

    public void ResetIdleTimer()
    {
        if (_disposed) return;
        _resetScreenSaver(_display);
        _flush(_display);
    }

    /// <summary>Closing the connection also ends a suspension it asked for.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Suspend(false);
        _disposed = true;
        _closeDisplay(_display);
    }
}
