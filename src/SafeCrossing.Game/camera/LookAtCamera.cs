using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// Gives a sign or label the orientation of the camera the player sees through, optionally
/// without tilt, turn or roll, and follows the camera of the presentation after a mode change.
/// </summary>
public sealed class LookAtCamera : Component
{
    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    public RenderCamera? lookAtCamera;

    private CamerasManager? _listening;

    protected override void Start()
    {
        lookAtCamera = RenderCamera.FindMain(Engine);
        if (CamerasManager.Instance is { } cameras)
        {
            cameras.OnCameraChanged += ChangeLookAtCamera;
            _listening = cameras;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening.IsPresent()) _listening.OnCameraChanged -= ChangeLookAtCamera;
    }

    private void ChangeLookAtCamera(VRMode mode)
    {
        var rig = StereoRig.Find(Engine);
        if (!rig.IsPresent()) return;
        var chosen = mode == VRMode.Cardboard ? rig.LeftEyeCamera : rig.NonVrCamera;
        // Our headset view draws both eyes from the main camera; a rig without eye cameras keeps following it.
        lookAtCamera = chosen.IsPresent() ? chosen : rig.SceneObject.GetComponent<RenderCamera>() ?? lookAtCamera;
    }

    protected override void Update()
    {
        if (!lookAtCamera.IsPresent()) return;
        var r = lookAtCamera.Transform.Rotation;
        Transform.Rotation = Rotations.LookRotation(Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        if (freezeX) Transform.EulerAngles = Transform.EulerAngles with { X = 0 };
        if (freezeY) Transform.EulerAngles = Transform.EulerAngles with { Y = 0 };
        if (freezeZ) Transform.EulerAngles = Transform.EulerAngles with { Z = 0 };
    }
}
