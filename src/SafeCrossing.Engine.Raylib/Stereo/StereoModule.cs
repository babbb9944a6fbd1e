using System.Numerics;

namespace SafeCrossing.Engine.Raylib.Stereo;

/// <summary>
/// The headset presentation: puts the stereo presenter on the host, tells the engine how big an
/// eye's picture is before each frame (the screen layer is laid out for it), and makes the lens
/// ready for each scene.
/// </summary>
public sealed class StereoModule : HostModule
{
    public StereoViewPresenter? Presenter { get; private set; }

    /// <summary>The last frame was drawn as a stereo pair.</summary>
    public bool IsStereo => Presenter?.IsStereo == true;

    /// <summary>
    /// The headset view has been on in this run. Until then its lens and eye pictures are not
    /// made, so a start in the standard view does not wait for them; they are made in the frame
    /// it first comes on, and with every load after that.
    /// </summary>
    public bool HeadsetUsed { get; private set; }

    protected internal override void Open()
    {
        Presenter = new StereoViewPresenter(Engine);
        Host.Presenter = Presenter;
    }

    protected internal override void BeforeStep()
    {
        if (Presenter is null) return;
        var (width, height) = Presenter.EyeSize(Engine.Display.Width, Engine.Display.Height);
        Engine.Display.EyeViewSize = new Vector2(width, height);
        if (HeadsetUsed || !Engine.Vr.IsStereoActive) return;
        HeadsetUsed = true;
        Presenter.Prepare(Engine.Display.Width, Engine.Display.Height);
    }

    protected internal override void PrepareScene()
    {
        if (Presenter is null) return;
        HeadsetUsed |= Engine.Vr.IsStereoActive;
        if (HeadsetUsed) Presenter.Prepare(Engine.Display.Width, Engine.Display.Height);
    }

    protected internal override void Close()
    {
        Presenter?.Dispose();
        Presenter = null;
    }
}
