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

    /// <summary>Draws the screen-space layer into one eye's picture (width, height).</summary>
    public Action<int, int>? DrawEyeOverlay { get; set; }

    /// <summary>The last frame was drawn as a stereo pair.</summary>
    public bool IsStereo { get; private set; }

    public bool DrawsOwnPictures => Camera.FindMain(engine) is not null && StereoRig.IsStereoActive(engine);

    public void Present(SceneRenderer renderer, int width, int height)
    {
        var camera = Camera.FindMain(engine);
        IsStereo = camera is not null && StereoRig.IsStereoActive(engine);
        if (!IsStereo)
        {
            _mono.Present(renderer, width, height);
            return;
        }
        var rig = camera!.SceneObject.GetComponent<StereoRig>() ?? StereoRig.Find(engine);
        var separation = rig?.EyeSeparation ?? DefaultEyeSeparation;
        var fieldOfView = rig?.EyeFieldOfView ?? DefaultEyeFieldOfView;
        _compositor.Samples = renderer.Samples;
        _compositor.Render(width, height, renderer.WaitForGpu, (eye, eyeWidth, eyeHeight) =>
        {
            var pose = StereoRig.EyePoseOf(camera.Transform, eye == 0 ? StereoEye.Left : StereoEye.Right, separation);
            var view = Camera.ViewMatrixOf(pose.Position, pose.Rotation);
            var projection = ProjectionMatrices.Perspective(fieldOfView, eyeWidth / (float)Math.Max(1, eyeHeight), camera.NearClip, camera.FarClip);
            renderer.Render(camera, view, projection, ViewTarget.Whole(eyeWidth, eyeHeight), eye == 0 ? ViewEye.Left : ViewEye.Right);
            DrawEyeOverlay?.Invoke(eyeWidth, eyeHeight);
        });
    }

    /// <summary>The size each eye's picture has on a window of this size.</summary>
    public (int Width, int Height) EyeSize(int width, int height) => _compositor.EyeSize(width, height);

    /// <summary>Makes the headset view's lens and eye images ready for a window of this size.</summary>
    public void Prepare(int width, int height) => _compositor.Prepare(width, height);

    public void Dispose() => _compositor.Dispose();
}
