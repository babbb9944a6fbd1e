/*
 * Checks when the headset view counts as active and where the two eyes are placed. The first tests
 * load a device by name and step the engine, since the state changes on a frame and not on the
 * call. The last one compares computed eye poses with hand-worked positions, then steps once to
 * see an attached eye camera take its pose. AssertClose also serves the other stereo tests.
 */
using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Tests.Stereo;

public class StereoRigTests
{
    [Theory]
    [InlineData("cardboard", true, true)]
    [InlineData("cardboard", false, false)] // runtime off
    [InlineData("None", true, false)]
    [InlineData("otherheadset", true, false)] // another headset
    [InlineData("Cardboard", true, false)] // names are exact
    public void The_headset_view_is_on_only_with_the_cardboard_device_loaded_enabled_and_active(string device, bool enabled, bool expected)
    {
        // "Cardboard" is registered as an ordinary device, so that case loads a known device and
        // fails only because its name differs in case from the stereo one.
        var engine = new GameEngine(new EngineOptions { VrDevices = ["otherheadset", "Cardboard"], StereoVrDevices = ["cardboard"] });
        engine.Vr.LoadDeviceByName(device);
        engine.Vr.Enabled = enabled;
        engine.Step(1f / 60);
        Assert.Equal(expected, StereoRig.IsStereoActive(engine));
    }

    [Fact]
    public void Not_before_the_loaded_device_takes_effect_on_the_next_frame()
    {
        var engine = new GameEngine(new EngineOptions { StereoVrDevices = ["cardboard"] });
        engine.Vr.Enabled = true;
        engine.Vr.LoadDeviceByName("cardboard");
        Assert.False(StereoRig.IsStereoActive(engine));
        engine.Step(1f / 60);
        Assert.True(StereoRig.IsStereoActive(engine));
    }

    [Fact]
    public void The_eyes_sit_half_the_separation_either_side_along_the_head_and_eye_cameras_follow()
    {
        var engine = new GameEngine();
        var head = new SceneObject(engine, "Main Camera");
        var rig = head.AddComponent<StereoRig>();
        var leftEye = new SceneObject(engine, "Left Eye").AddComponent<SafeCrossing.Engine.Rendering.RenderCamera>();
        rig.LeftEyeCamera = leftEye;
        rig.EyeSeparation = 0.064f;
        head.Transform.Position = new Vector3(1, 1.6f, 2);
        head.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // looking along +X, right is -Z

        // Half of 0.064 is 0.032. With right along -Z, the left eye moves to z 2.032 and the right
        // eye to 1.968.
        var left = rig.GetEyePose(StereoEye.Left);
        var right = rig.GetEyePose(StereoEye.Right);
        AssertClose(new Vector3(1, 1.6f, 2.032f), left.Position);
        AssertClose(new Vector3(1, 1.6f, 1.968f), right.Position);
        AssertClose(Vector3.UnitX, left.Forward);
        AssertClose(Vector3.UnitX, right.Forward);

        // The eye camera is moved during the step, so its transform is compared only afterwards.
        engine.Step(1f / 60);
        AssertClose(left.Position, leftEye.Transform.Position);
        AssertClose(Vector3.UnitX, leftEye.Transform.Forward);
        Assert.Same(rig, StereoRig.Find(engine));
    }

    /// <summary>
    /// Compares the straight-line distance between the points, not each component, and the distance
    /// must be strictly below the tolerance.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
