using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Raylib.Rendering;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Raylib.Stereo;

/// <summary>
/// The headset presentation when the VR runtime has the headset device active: the main camera
/// drawn once per eye, the screen-space interface laid into each eye, both eyes through the lens.
/// Otherwise the standard single picture.
/// </summary>
public sealed class StereoViewPresenter(GameEngine engine) : IViewPresenter, IDisposable
{
    public const float DefaultEyeSeparation = 0.064f;
    public const float DefaultEyeFieldOfView = 80f;

    private readonly MonoViewPresenter _mono = new();
    private readonly StereoCompositor _compositor = new();
    private Action<int, int, int>? _drawEye;
    private Action? _waitForGpu;
    private SceneRenderer? _waitRenderer;
    private SceneRenderer? _renderer;
    private RenderCamera? _camera;
    private float _separation;
    private float _fieldOfView;

    /// <summary>Draws the screen-space layer into one eye's picture (width, height).</summary>
    public Action<int, int>? DrawEyeOverlay { get; set; }

    /// <summary>The last frame was drawn as a stereo pair.</summary>
    public bool IsStereo { get; private set; }

    public bool DrawsOwnPictures => RenderCamera.FindMain(engine) is not null && StereoRig.IsStereoActive(engine);

    public void Present(SceneRenderer renderer, int width, int height)
    {
        var camera = RenderCamera.FindMain(engine);
        IsStereo = camera is not null && StereoRig.IsStereoActive(engine);
        if (!IsStereo)
        {
            _mono.Present(renderer, width, height);
            return;
        }
        var rig = camera!.SceneObject.GetComponent<StereoRig>() ?? StereoRig.Find(engine);
        _renderer = renderer;
        if (!ReferenceEquals(_waitRenderer, renderer))
        {
            _waitRenderer = renderer;
            _waitForGpu = renderer.WaitForGpu;
        }
        _compositor.Samples = renderer.Samples;
        _compositor.LensAreaOnly = renderer.Merges;
        _camera = camera;
        _separation = rig?.EyeSeparation ?? DefaultEyeSeparation;
        _fieldOfView = rig?.EyeFieldOfView ?? DefaultEyeFieldOfView;
        try
        {
            _compositor.Render(width, height, _waitForGpu!, _drawEye ??= DrawEye);
        }
        finally
        {
            _renderer = null;
            _camera = null;
        }
    }

    // One delegate for the life of the presenter, reading this frame's view from fields: a
    // closure made every frame is garbage.
    private void DrawEye(int eye, int eyeWidth, int eyeHeight)
    {
        var camera = _camera!;
        var pose = StereoRig.EyePoseOf(camera.Transform, eye == 0 ? StereoEye.Left : StereoEye.Right, _separation);
        var view = RenderCamera.ViewMatrixOf(pose.Position, pose.Rotation);
        var projection = ProjectionMatrices.Perspective(_fieldOfView, eyeWidth / (float)Math.Max(1, eyeHeight), camera.NearClip, camera.FarClip);
        if (eye == 0)
        {
            // The left eye culls for both: the right one sees the same things, a few centimetres over.
            var right = StereoRig.EyePoseOf(camera.Transform, StereoEye.Right, _separation);
            _renderer!.CullForPair(camera, RenderCamera.ViewMatrixOf(right.Position, right.Rotation) * projection);
        }
        _renderer!.Render(camera, view, projection, ViewTarget.Whole(eyeWidth, eyeHeight), eye == 0 ? ViewEye.Left : ViewEye.Right);
        DrawEyeOverlay?.Invoke(eyeWidth, eyeHeight);
    }

    /// <summary>The size each eye's picture has on a window of this size.</summary>
    public (int Width, int Height) EyeSize(int width, int height) => _compositor.EyeSize(width, height);

    /// <summary>Makes the headset view's lens and eye images ready for a window of this size.</summary>
    public void Prepare(int width, int height) => _compositor.Prepare(width, height);

    public void Dispose() => _compositor.Dispose();
}
