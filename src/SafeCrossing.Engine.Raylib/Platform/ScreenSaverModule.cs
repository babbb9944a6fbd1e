using System.Diagnostics;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>Holds the screen saver off while the engine asks the display never to sleep and the window has the focus.</summary>
public sealed class ScreenSaverModule : HostModule
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private ScreenSaverInhibitor? _inhibitor;

    protected internal override void Open() => _inhibitor = ScreenSaverInhibitor.ForDesktop();

    protected internal override void BeforeStep() =>
        _inhibitor?.Update(Engine.Display.NeverSleep, Raylib_cs.Raylib.IsWindowFocused(), _clock.Elapsed.TotalSeconds);

    protected internal override void Close()
    {
        _inhibitor?.Dispose();
        _inhibitor = null;
    }
}
