using System.Numerics;
using SafeCrossing.Engine.Raylib.Stereo;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>
/// Draws the flat interface: world canvases inside every 3D view, screen canvases over the
/// window, or into each eye while the headset view (<paramref name="stereo"/>, when there is one) is on.
/// </summary>
public sealed class InterfaceModule(StereoModule? stereo = null) : HostModule
{
    private InterfaceRenderer? _renderer;

    protected internal override void Open()
    {
        var renderer = new InterfaceRenderer();
        _renderer = renderer;
        if (stereo?.Presenter is { } presenter) presenter.DrawEyeOverlay = (w, h) => renderer.DrawScreenSpace(Engine, w, h);
    }

    // Both presentations' screen sizes once the headset view has been used: the player may
    // switch in the middle of a level. Before that the eye's sizes are made on first use.
    protected internal override void PrepareScene()
    {
        if (_renderer is null) return;
        var (width, height) = (Engine.Display.Width, Engine.Display.Height);
        if (stereo?.Presenter is not { } presenter || !(stereo.HeadsetUsed || Engine.Vr.IsStereoActive))
        {
            _renderer.Prepare(Engine, [new Vector2(width, height)]);
            return;
        }
        var (eyeWidth, eyeHeight) = presenter.EyeSize(width, height);
        _renderer.Prepare(Engine, [new Vector2(width, height), new Vector2(eyeWidth, eyeHeight)]);
    }

    protected internal override void DrawWorld(Rendering.ViewContext view) => _renderer?.DrawWorldSpace(Engine);

    // In the headset view the screen layer is already inside each eye.
    protected internal override void DrawScreen(ScreenPass pass)
    {
        if (stereo is not { IsStereo: true }) _renderer?.DrawScreenSpace(Engine, pass.Width, pass.Height);
    }

    protected internal override void Close()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
