using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>
/// One part of the desktop host: a device, a drawer, a policy. Modules are registered with
/// <see cref="DesktopHost.Register{T}"/> before the window opens, hear each hook in the order they
/// were registered, and close in the reverse order once the engine has shut down. Every hook is
/// optional; a module that throws is logged and the frame goes on.
/// </summary>
public abstract class HostModule
{
    /// <summary>The host this module is registered with; set when it opens.</summary>
    protected DesktopHost Host { get; private set; } = null!;

    protected GameEngine Engine => Host.Engine;

    internal void Attach(DesktopHost host) => Host = host;

    /// <summary>The window and GL are up (the scene renderer too): open devices, load GPU resources.</summary>
    protected internal virtual void Open()
    {
    }

    /// <summary>A scene has loaded, or the window has just opened on one: make ready what drawing it needs.</summary>
    protected internal virtual void PrepareScene()
    {
    }

    /// <summary>Before each frame: read devices into the engine, tell it about the views.</summary>
    protected internal virtual void BeforeStep()
    {
    }

    /// <summary>Inside every 3D view after the scene, in engine world coordinates.</summary>
    protected internal virtual void DrawWorld(ViewContext view)
    {
    }

    /// <summary>After the 3D views, in window pixels.</summary>
    protected internal virtual void DrawScreen(ScreenPass pass)
    {
    }

    /// <summary>After each frame has been shown: pump devices.</summary>
    protected internal virtual void AfterStep()
    {
    }

    /// <summary>The engine has shut down: close devices and free what was made. GL is still up.</summary>
    protected internal virtual void Close()
    {
    }
}
