using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>
/// Keeps the screen awake while the game asks for it (<c>Display.NeverSleep</c>) and its window
/// has the focus; lets the saver run again when the window loses the focus or the game ends.
/// Where the saver can only be put back, its idle timer is reset every <see cref="ResetSeconds"/>.
/// Without any control the game runs as it is and says so once.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    /// <summary>Well under the shortest saver timeout a desktop offers (one minute).</summary>
    public const double ResetSeconds = 30;

    private readonly IScreenSaverControl? _control;
    private readonly string _missingReason;
    private bool _holding;
    private double _lastReset = double.NegativeInfinity;
    private bool _reportedMissing;
    private bool _reportedHolding;
    private bool _disposed;

    public ScreenSaverInhibitor(IScreenSaverControl? control, string missingReason = "")
    {
        _control = control;
        _missingReason = missingReason;
    }

    /// <summary>The saver of this desktop (Windows' display request, or the X server's), or none (said once when first needed).</summary>
    public static ScreenSaverInhibitor ForDesktop()
    {
        string reason;
        IScreenSaverControl? control = OperatingSystem.IsWindows()
            ? WindowsDisplayRequest.TryOpen(out reason)
            : X11ScreenSaver.TryOpen(out reason);
        return new ScreenSaverInhibitor(control, reason);
    }

    /// <summary>The screen saver is held off now.</summary>
    public bool Holding => _holding;

    /// <summary>Once a frame: whether the game wants the screen awake, whether its window has the focus, the real time in seconds.</summary>
    public void Update(bool wanted, bool focused, double now)
    {
        if (_disposed) return;
        var hold = wanted && focused;
        if (hold && _control is null)
        {
            if (!_reportedMissing) Log.Info($"Screen saver: it cannot be held off ({_missingReason}); the screen may dim during play.");
            _reportedMissing = true;
            return;
        }
        if (_control is null) return;
        if (hold != _holding)
        {
            _holding = hold;
            if (_control.CanSuspend) _control.Suspend(hold);
            if (hold && !_reportedHolding)
            {
                _reportedHolding = true;
                Log.Info(_control.CanSuspend
                    ? "Screen saver: held off while the game's window has the focus."
                    : "Screen saver: the X screen saver extension is missing; the idle timer is reset while the game's window has the focus.");
            }
            if (hold) _lastReset = double.NegativeInfinity;
        }
        if (_holding && now - _lastReset >= ResetSeconds)
        {
            _control.ResetIdleTimer();
            _lastReset = now;
        }
    }

    /// <summary>Lets the saver run again and closes the control.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_control is null) return;
        if (_holding && _control.CanSuspend) _control.Suspend(false);
        _holding = false;
        _control.Dispose();
    }
}
