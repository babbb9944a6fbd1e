namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>What the window system offers to keep the screen awake.</summary>
public interface IScreenSaverControl : IDisposable
{
    /// <summary>Whether the saver (and display power saving) can be held off for as long as asked, rather than only put back.</summary>
    bool CanSuspend { get; }

    /// <summary>Holds the screen saver off, or lets it run again.</summary>
    void Suspend(bool suspend);

    /// <summary>Counts as activity: the saver's idle time starts again.</summary>
    void ResetIdleTimer();
}
