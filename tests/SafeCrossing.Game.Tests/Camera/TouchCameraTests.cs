using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Tests.Camera;

/// <summary>An orthographic map camera (half-height 10) looking straight down, on a 1280 x 720 display, driven by fingers.</summary>
public class TouchCameraTests
{
    private sealed class Map : IDisposable
    {
        public Map()
        {
            World = new GameWorld();
            World.AddScene("Map", e =>
            {
                var o = new SceneObject(e, "MapCamera") { Tag = "MainCamera" };
                o.Transform.Position = new Vector3(3, 40, -2);
                o.Transform.EulerAngles = new Vector3(90, 0, 0);
                Camera = o.AddComponent<RenderCamera>();
                Camera.Projection = CameraProjection.Orthographic;
                Camera.OrthographicSize = 10;
                Camera.FarClip = 100;
                o.AddComponent<TouchCamera>();
                o.AddComponent<ScrollZoom>();
            });
            World.Start().ChangeVRMode(VRMode.None, false);
            World.Engine.Scenes.LoadSceneNow("Map");
            World.Step(2);
        }

        public GameWorld World { get; }

        public RenderCamera Camera { get; private set; } = null!;

        public Transform Transform => Camera.Transform;

        /// <summary>One frame with these fingers down (pixels from the top left), numbered in order.</summary>
        public void Fingers(params (float X, float Y)[] at) => FingersById([.. at.Select((p, i) => (i, p.X, p.Y))]);

        /// <summary>One frame with these fingers down; a finger gone since the last frame has lifted.</summary>
        public void FingersById(params (int Id, float X, float Y)[] at)
        {
            World.Engine.Input.Feed.SetTouchPoints(at.Select(p => (p.Id, new Vector2(p.X, p.Y))).ToList());
            World.Step();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void One_finger_pans_so_the_ground_under_it_stays_under_it()
    {
        using var map = new Map();
        var ground = map.Camera.ScreenToWorldPoint(new Vector3(600, 400, 40));
        map.Fingers((600, 400));
        Assert.Equal(new Vector3(3, 40, -2), map.Transform.Position);
        map.Fingers((650, 380));
        map.Fingers((700, 350));
        var seen = map.Camera.WorldToScreenPoint(ground);
        Assert.Equal(700f, seen.X, 2);
        Assert.Equal(350f, seen.Y, 2);
        // 100 px to the right and 50 up at 20 world units per 720 px: the camera moves the other way.
        Assert.Equal(3f - 100f * 20f / 720f, map.Transform.Position.X, 3);
        Assert.Equal(-2f - 50f * 20f / 720f, map.Transform.Position.Z, 3);
        Assert.Equal(40f, map.Transform.Position.Y, 3);
    }

    [Fact]
    public void Going_from_two_fingers_to_one_re_anchors_and_the_pan_starts_with_the_next_frame()
    {
        using var map = new Map();
        map.Fingers((600, 400));
        map.Fingers((600, 400), (800, 400));
        map.Fingers((600, 400), (800, 400));
        // The first finger lifts (its end still counts in that frame); the second stays, far from where the first was.
        map.FingersById((1, 800, 400));
        map.FingersById((1, 810, 400));
        Assert.Equal(new Vector3(3, 40, -2), map.Transform.Position);
        map.FingersById((1, 820, 400));
        Assert.Equal(3f - 10f * 20f / 720f, map.Transform.Position.X, 3);
        // Lifting every finger forgets the drag.
        map.Fingers();
        map.Fingers();
        map.Fingers((100, 100));
        Assert.Equal(3f - 10f * 20f / 720f, map.Transform.Position.X, 3);
    }

    [Fact]
    public void A_quarter_turn_of_two_fingers_clockwise_rolls_the_camera_by_plus_ninety_degrees_about_its_axis()
    {
        using var map = new Map();
        var axis = map.Transform.Forward;
        var up = map.Transform.Up;
        // From the bottom left: the first finger minus the second goes from (1, 0) to (0, -1).
        map.Fingers((700, 360), (600, 360));
        map.Fingers((650, 410), (650, 310));
        // A turn of +90 degrees about its own z: the view axis stays, the right axis goes where up was.
        Assert.Equal(axis, map.Transform.Forward, new VectorComparer(1e-4f));
        Assert.Equal(up, map.Transform.Right, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(3, 40, -2), map.Transform.Position);
        Assert.Equal(10f, map.Camera.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(200f, 100f, 20f)] // halving the spread doubles the size
    [InlineData(100f, 400f, 2.5f)] // spreading zooms in
    public void Pinching_scales_the_orthographic_size_by_the_change_in_spread(float from, float to, float size)
    {
        using var map = new Map();
        map.Fingers((640 - from / 2, 360), (640 + from / 2, 360));
        map.Fingers((640 - to / 2, 360), (640 + to / 2, 360));
        Assert.Equal(size, map.Camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(3, 40, -2), map.Transform.Position);
    }

    [Fact]
    public void Two_fingers_on_one_spot_change_nothing_and_the_gesture_goes_on_once_they_part()
    {
        using var map = new Map();
        map.Fingers((640, 360), (640, 360));
        map.Fingers((640, 360), (640, 360));
        map.Fingers((600, 360), (700, 360));
        Assert.Equal(10f, map.Camera.OrthographicSize);
        Assert.True(float.IsFinite(map.Transform.Rotation.W));
        map.Fingers((590, 360), (790, 360));
        Assert.Equal(5f, map.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void The_headset_presentation_freezes_the_camera_and_its_remembered_finger()
    {
        using var map = new Map();
        map.Fingers((600, 400));
        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        map.Fingers((700, 400));
        map.Fingers((700, 400), (900, 300));
        map.Fingers((700, 400), (950, 300));
        map.Fingers((700, 400));
        Assert.Equal(new Vector3(3, 40, -2), map.Transform.Position);
        Assert.Equal(Quaternion.Normalize(Rotations.FromEuler(90, 0, 0)), map.Transform.Rotation, new RotationComparer());
        Assert.Equal(10f, map.Camera.OrthographicSize);

        // Back in the standard view the drag goes on from the finger it remembered before the headset.
        ApplicationController.Instance!.ChangeVRMode(VRMode.None, false);
        map.Fingers((710, 400));
        Assert.Equal(3f - 110f * 20f / 720f, map.Transform.Position.X, 3);
    }

    [Fact]
    public void The_mouse_wheel_zooms_within_limits_and_not_in_the_headset()
    {
        using var map = new Map();
        var feed = map.World.Engine.Input.Feed;
        feed.AddScroll(2);
        map.World.Step();
        Assert.Equal(10f / (1.15f * 1.15f), map.Camera.OrthographicSize, 3);
        feed.AddScroll(-100);
        map.World.Step();
        Assert.Equal(200f, map.Camera.OrthographicSize, 3);
        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        feed.AddScroll(3);
        map.World.Step();
        Assert.Equal(200f, map.Camera.OrthographicSize, 3);
    }

    private sealed class RotationComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

        public int GetHashCode(Quaternion q) => 0;
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
