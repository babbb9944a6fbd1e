/*
 * Checks the camera's conversions between world, viewport and screen, the choice and order of
 * cameras, and the culling and projection mathematics beneath them. Most tests build a camera
 * through MakeCamera on a new engine and compare points by hand-worked numbers, for a 1280 by 720
 * display whose centre is (640, 360). Screen and viewport Y grow downwards, and the Z of a
 * converted point is its distance along the camera's forward axis. The last tests need no camera
 * object and work on matrices, boxes and frustums directly.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sets only pose and projection; the other settings keep their defaults, which some tests then
    /// override. Each call adds another object to the engine, and the order of calls is the order
    /// in the tree.
    /// </summary>
    private static RenderCamera MakeCamera(GameEngine engine, Vector3 position, Vector3 euler, CameraProjection projection = CameraProjection.Perspective)
    {
        var o = new SceneObject(engine, "Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var camera = o.AddComponent<RenderCamera>();
        camera.Projection = projection;
        return camera;
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 0f)]
    [InlineData(CameraProjection.Perspective, 90f)]
    [InlineData(CameraProjection.Orthographic, 0f)]
    [InlineData(CameraProjection.Orthographic, 225f)]
    public void Points_ahead_land_at_the_centre_and_to_the_right_and_above_land_right_and_up(CameraProjection projection, float yaw)
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, new Vector3(3, 2, -7), new Vector3(0, yaw, 0), projection);
        var t = camera.Transform;

        // The points are built from the camera's own axes, so the same screen results must hold
        // for each yaw and position.
        var ahead = camera.WorldToScreenPoint(t.Position + t.Forward * 10);
        Near(new Vector3(640, 360, 10), ahead);

        // A step along Right must move X by more than a pixel while Y stays within a hundredth of
        // one, which would catch a rolled or mirrored view.
        var right = camera.WorldToScreenPoint(t.Position + t.Forward * 10 + t.Right);
        Assert.True(right.X > 641 && MathF.Abs(right.Y - 360) < 1e-2f, $"right of centre: {right}");

        var up = camera.WorldToScreenPoint(t.Position + t.Forward * 10 + t.Up);
        Assert.True(up.Y < 359 && MathF.Abs(up.X - 640) < 1e-2f, $"screen y grows downwards: {up}");
    }

    [Fact]
    public void Plus_x_of_the_world_is_on_the_right_for_a_camera_looking_forward()
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(-1, 0, 5)).X < 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0, "behind has negative depth");
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_the_aspect_sets_the_width()
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero, CameraProjection.Orthographic);
        camera.OrthographicSize = 4;
        // Size 4 makes the view 8 high, so a point 4 up sits on the top edge, viewport Y 0. The
        // depths of 20 and 3 come back as Z but do not shift X or Y, as they would in perspective.
        Near(new Vector3(0.5f, 0f, 20), camera.WorldToViewportPoint(new Vector3(0, 4, 20)));
        // Half the width is 4 * 1280 / 720, about 7.11, which lands on the right edge.
        Near(new Vector3(1f, 0.5f, 3), camera.WorldToViewportPoint(new Vector3(4 * 1280f / 720f, 0, 3)));
    }

    [Fact]
    public void Field_of_view_is_vertical()
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        // With 90 degrees, half the view height equals the depth. Were the angle horizontal, half
        // the height at depth 10 would be only 5.625 and the point below would fall outside the
        // view.
        camera.FieldOfView = 90;
        // At 45 degrees above the axis a point sits on the top edge.
        Near(new Vector3(0.5f, 0f, 10), camera.WorldToViewportPoint(new Vector3(0, 10, 10)));
    }

    [Fact]
    public void The_ray_through_the_centre_is_the_forward_ray_from_the_near_plane()
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, new Vector3(1, 5, 2), new Vector3(20, 130, 0));
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Near(camera.Transform.Forward, ray.Direction, 1e-4f);
        // The ray starts on the near plane and not at the camera's position, so distances along it
        // are measured from there.
        Near(camera.Transform.Position + camera.Transform.Forward * camera.NearClip, ray.Origin);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void Screen_and_world_conversions_undo_each_other_within_a_viewport(CameraProjection projection)
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, new Vector3(-4, 3, 8), new Vector3(15, 200, 5), projection);
        // The viewport is the right half of the display, so a conversion that forgot its offset or
        // its width would show up here.
        camera.Viewport = new ScreenRect(0.5f, 0f, 0.5f, 1f);
        foreach (var world in new[] { new Vector3(-6, 1, 2), new Vector3(-3, 4, 1), new Vector3(-5, 2, -3) })
        {
            var screen = camera.WorldToScreenPoint(world);
            // ScreenToWorldPoint needs the depth in Z to find the one point; the ray below is made
            // without it and so covers all depths at that pixel.
            Near(world, camera.ScreenToWorldPoint(screen));
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The projection onto the ray gives the distance to the point, which is right only
            // while Direction has unit length.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Near(world, ray.GetPoint(along));
        }
        // The camera's own centre is at the middle of the right half of the display.
        var centre = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 5);
        // The right half runs from 640 to 1280, so its middle is 640 + 320 = 960.
        Near(new Vector3(960, 360, 5), centre);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_on_an_active_object_tagged_main_camera()
    {
        var engine = new GameEngine();
        // Each of the three cameras misses one condition: the tag, being enabled, or an active
        // object. With no full match FindMain returns null instead of falling back to one of them.
        var untagged = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var disabled = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        disabled.SceneObject.Tag = RenderCamera.MainCameraTag;
        disabled.Enabled = false;
        var inactive = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        inactive.SceneObject.Tag = RenderCamera.MainCameraTag;
        inactive.SceneObject.SetActive(false);
        Assert.Null(RenderCamera.FindMain(engine));

        var later = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        later.SceneObject.Tag = RenderCamera.MainCameraTag;
        Assert.Same(later, RenderCamera.FindMain(engine));

        // Enabled later but earlier in the tree: the tree decides.
        disabled.Enabled = true;
        Assert.Same(disabled, RenderCamera.FindMain(engine));
        Assert.NotSame(untagged, RenderCamera.FindMain(engine));
    }

    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        var engine = new GameEngine();
        var a = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        a.Depth = 2;
        b.Depth = -1;
        // The lowest depth is drawn first. The camera c keeps its default depth, which has to lie
        // between -1 and 2 for this order.
        Assert.Equal([b, c, a], engine.Rendering.CamerasInDrawOrder());
    }

    /// <summary>
    /// The boxes are 2 wide, so the one at X 9 spans 8 to 10. The dropped ones lie behind the
    /// camera, past the far plane and well to the side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(0, 0, 2000, false)]
    [InlineData(40, 0, 10, false)]
    [InlineData(9, 0, 10, true)]
    public void The_view_frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool seen)
    {
        var engine = new GameEngine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var frustum = new Frustum(camera.ViewProjectionMatrix);
        Assert.Equal(seen, frustum.Intersects(BoundingBox.FromCenterSize(new Vector3(x, y, z), Vector3.One * 2)));
    }

    /// <summary>
    /// Each eye sees 30 degrees to either side, about 0.58 at a depth of 1. The right eye, at X 1,
    /// then covers about 0.42 to 1.58, which holds the box at 1.3 but not the one at 3; the left
    /// eye mirrors this.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f, true)] // only the right eye sees it
    [InlineData(-1.3f, 1f, true)] // only the left eye
    [InlineData(0f, 10f, true)]
    [InlineData(3f, 1f, false)] // right of both
    [InlineData(-3f, 1f, false)]
    [InlineData(0f, -5f, false)] // behind both
    public void A_pair_of_eyes_culls_as_one_frustum_what_neither_eye_sees(float x, float z, bool kept)
    {
        // Eyes two metres apart, looking along +z with a 60 degree field: far apart, to make the edges plain.
        var projection = ProjectionMatrices.Perspective(60, 1, 0.1f, 100);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var left = new Frustum(RenderCamera.ViewMatrixOf(new Vector3(-1, 0, 0), Quaternion.Identity) * projection);
        var right = new Frustum(RenderCamera.ViewMatrixOf(new Vector3(1, 0, 0), Quaternion.Identity) * projection);
        var box = BoundingBox.FromCenterSize(new Vector3(x, 0, z), Vector3.One * 0.1f);
        // First confirms the row's expectation against the two separate eyes, then asks the same
        // of the single spanning frustum.
        Assert.Equal(kept, left.Intersects(box) || right.Intersects(box));
        Assert.Equal(kept, Frustum.Spanning(left, right).Intersects(box));
    }

    [Fact]
    public void A_transformed_box_is_the_box_around_its_moved_corners()
    {
        var box = BoundingBox.FromCenterSize(Vector3.Zero, new Vector3(2, 4, 6));
        // The turn is applied first, then the move; the other order would swing the box round to
        // the Z axis.
        var moved = box.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        // The half sizes are 1, 2 and 3. A quarter turn about Y swaps the X and Z ones to 3 and 1,
        // and the move by 10 makes X run from 7 to 13.
        Near(new Vector3(7, -2, -1), moved.Min);
        Near(new Vector3(13, 2, 1), moved.Max);
    }

    [Fact]
    public void Off_centre_projection_matches_the_symmetric_one_when_centred()
    {
        var n = 0.3f;
        // Half of the 60 degree vertical field, taken at the near plane, gives the top edge; the
        // aspect then gives the right one.
        var top = n * MathF.Tan(30 * Rotations.Deg2Rad);
        var right = top * 16f / 9f;
        var a = ProjectionMatrices.PerspectiveOffCenter(-right, right, -top, top, n, 100);
        var b = ProjectionMatrices.Perspective(60, 16f / 9f, n, 100);
        // Vector3.Transform does not divide by W, so this compares the X, Y and Z before the
        // perspective division.
        Near(Vector3.Transform(new Vector3(1, 2, 5), a), Vector3.Transform(new Vector3(1, 2, 5), b), 1e-4f);
    }
}
