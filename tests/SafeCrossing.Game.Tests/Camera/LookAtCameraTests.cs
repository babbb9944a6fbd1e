/*
 * Tests two kinds of sign that turn with the camera: LookAtCamera copies the camera's rotation
 * except on frozen axes, while SimpleLookAtCamera aims its forward axis at the camera's position.
 * Make supplies a started world with one tagged camera, and the caller disposes the world. The
 * mode test uses a full level instead, because there CamerasManager tells the sign which camera to
 * follow.
 */
using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Tests.Level;

namespace SafeCrossing.Game.Tests.Camera;

public class LookAtCameraTests
{
    private static (GameWorld world, RenderCamera camera) Make()
    {
        var world = new GameWorld();
        world.Start();
        var camera = new SceneObject(world.Engine, "Cam") { Tag = "MainCamera" }.AddComponent<RenderCamera>();
        return (world, camera);
    }

    /// <summary>
    /// With the camera at (30, 45, 0), freezing X alone leaves (0, 45, 0): a frozen axis stays at
    /// the sign's own 0 and the others are copied.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 30f, 45f, 0f)]
    [InlineData(true, false, false, 0f, 45f, 0f)]
    [InlineData(false, true, false, 30f, 0f, 0f)]
    [InlineData(true, true, false, 0f, 0f, 0f)]
    public void A_sign_takes_the_camera_rotation_less_the_frozen_axes(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var (world, camera) = Make();
        using var _ = world;
        camera.Transform.EulerAngles = new(30, 45, 0);
        var sign = new SceneObject(world.Engine, "Sign").AddComponent<LookAtCamera>();
        (sign.freezeX, sign.freezeY, sign.freezeZ) = (x, y, z);
        world.Step(2);
        var expected = Rotations.FromEuler(ex, ey, ez);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, sign.Transform.Rotation)) > 0.9999f, $"got {sign.Transform.EulerAngles}");
    }

    [Fact]
    public void A_sign_without_a_camera_keeps_its_rotation()
    {
        using var world = new GameWorld();
        world.Start();
        var sign = new SceneObject(world.Engine, "Sign").AddComponent<LookAtCamera>();
        sign.Transform.EulerAngles = new(0, 10, 0);
        world.Step(2);
        Assert.Equal(10f, sign.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_mode_change_follows_the_rig_eye_camera_or_the_non_vr_camera()
    {
        using var level = new LevelFixture().Open();
        var rig = level.Camera.SceneObject.AddComponent<StereoRig>();
        var left = new SceneObject(level.Engine, "LeftEye").AddComponent<RenderCamera>();
        var flat = new SceneObject(level.Engine, "Flat").AddComponent<RenderCamera>();
        rig.LeftEyeCamera = left;
        rig.NonVrCamera = flat;
        var sign = new SceneObject(level.Engine, "Sign").AddComponent<LookAtCamera>();
        // Gives the new sign a frame before the mode changes. No step follows the changes, so the
        // sign must switch cameras within each call.
        level.World.Step();
        CamerasManager.Instance!.ChangeCameraTargets(VRMode.Cardboard);
        Assert.Same(left, sign.lookAtCamera);
        CamerasManager.Instance!.ChangeCameraTargets(VRMode.None);
        Assert.Same(flat, sign.lookAtCamera);
    }

    /// <summary>
    /// The camera is above and in front, so copying its rotation would not do: looking along +Z
    /// gives a dot product of only 0.98 here.
    /// </summary>
    [Fact]
    public void A_simple_sign_points_its_face_at_the_camera()
    {
        var (world, camera) = Make();
        using var _ = world;
        camera.Transform.Position = new(0, 2, 10);
        var sign = new SceneObject(world.Engine, "Sign").AddComponent<SimpleLookAtCamera>();
        world.Step(2);
        var toCamera = Vector3.Normalize(camera.Transform.Position - sign.Transform.Position);
        Assert.True(Vector3.Dot(toCamera, sign.Transform.Forward) > 0.9999f);
    }
}
