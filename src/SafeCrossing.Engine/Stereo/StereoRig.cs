using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Stereo;

/// <summary>
/// The main camera of the headset view: its object is the head, its eyes sit half the eye
/// separation to either side along the head's right axis and look where the head looks.
/// The gaze point is the centre of the view, the head's forward axis.
/// </summary>
public sealed class StereoRig : Component
{
    /// <summary>The camera that draws the left eye; camera-facing objects follow it in the headset view.</summary>
    public Rendering.RenderCamera? LeftEyeCamera { get; set; }

    public Rendering.RenderCamera? RightEyeCamera { get; set; }

    /// <summary>The camera of the standard presentation.</summary>
    public Rendering.RenderCamera? NonVrCamera { get; set; }

    /// <summary>Distance between the eyes in metres.</summary>
    public float EyeSeparation { get; set; } = 0.064f;

    /// <summary>Vertical field of view of each eye in degrees, before the lens.</summary>
    public float EyeFieldOfView { get; set; } = 80f;

    /// <summary>The headset view is on: the VR runtime has a stereo device loaded and active.</summary>
    public static bool IsStereoActive(GameEngine engine) => engine.Vr.IsStereoActive;

    /// <summary>The first rig of the loaded scenes, or null.</summary>
    public static StereoRig? Find(GameEngine engine) => engine.FindObjectOfType<StereoRig>();

    public EyePose GetEyePose(StereoEye eye) => EyePoseOf(Transform, eye, EyeSeparation);

    /// <summary>An eye of a head: half the separation to its side along the head's right axis, looking where the head looks.</summary>
    public static EyePose EyePoseOf(Transform head, StereoEye eye, float separation)
    {
        var rotation = head.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var side = eye == StereoEye.Left ? -0.5f : 0.5f;
        return new EyePose(head.Position + right * (separation * side), rotation);
    }

    public EyePose LeftEye => GetEyePose(StereoEye.Left);

    public EyePose RightEye => GetEyePose(StereoEye.Right);

    /// <summary>Eye cameras on objects of their own are kept on their eyes after the head has turned.</summary>
    protected internal override void LateUpdate()
    {
        Place(LeftEyeCamera, StereoEye.Left);
        Place(RightEyeCamera, StereoEye.Right);
    }

    private void Place(Component? camera, StereoEye eye)
    {
        if (!camera.IsPresent() || camera.SceneObject == SceneObject) return;
        var pose = GetEyePose(eye);
        var t = camera.Transform;
        if (Vector3.DistanceSquared(t.Position, pose.Position) > 1e-12f) t.Position = pose.Position;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, pose.Rotation)) < 0.9999999f) t.Rotation = pose.Rotation;
    }
}
