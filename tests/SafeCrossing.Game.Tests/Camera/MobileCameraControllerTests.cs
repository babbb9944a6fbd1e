/*
 * Tests the controller that turns the view by dragging, arrow keys or the right stick. Rig loads a
 * small scene with a camera and the controller, then feeds raw touch or mouse input and steps a
 * frame after each change, since the controller sees input only as frames pass. Look.Angle holds
 * the turn in X and the tilt in Y, in degrees, with negative tilt looking up. Screen Y grows
 * downwards, so a drag up goes to a smaller Y.
 */
using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using EngineMouse = SafeCrossing.Engine.Input.MouseButton;

namespace SafeCrossing.Game.Tests.Camera;

/// <summary>Drag-to-look with a finger (or the mouse standing in for one), on a 1280 x 720 display at the default sensitivity.</summary>
public class MobileCameraControllerTests
{
    private sealed class Rig : IDisposable
    {
        private readonly bool _mouse;

        /// <summary>
        /// Camera and Look are filled in by the scene builder, so they are usable only after
        /// LoadSceneNow. The non-VR mode is set first because drags do nothing in the headset mode.
        /// </summary>
        public Rig(Vector3 startEuler = default, bool mouse = false)
        {
            _mouse = mouse;
            World = new GameWorld();
            World.AddScene("Look", e =>
            {
                var cameraObject = new SceneObject(e, "MainCamera") { Tag = "MainCamera" };
                // Turned before the controller is added, so that the controller finds this view as
                // its starting angle.
                cameraObject.Transform.Rotation = Rotations.FromEuler(startEuler);
                var camera = cameraObject.AddComponent<RenderCamera>();
                Camera = cameraObject.Transform;
                Look = new SceneObject(e, "Look").AddComponent<MobileCameraController>();
                Look.mainCamera = camera;
            });
            World.Start().ChangeVRMode(VRMode.None, false);
            World.Engine.Scenes.LoadSceneNow("Look");
            World.Step(2);
        }

        public GameWorld World { get; }

        public Transform Camera { get; private set; } = null!;

        public MobileCameraController Look { get; private set; } = null!;

        private InputFeed Feed => World.Engine.Input.Feed;

        /// <summary>Puts the finger (or presses the left button) at the first point, moves through the others a frame each, keeps it down.</summary>
        public void Press(params (int X, int Y)[] points)
        {
            if (_mouse)
            {
                Feed.SetMousePosition(new Vector2(points[0].X, points[0].Y));
                Feed.SetMouseButton(EngineMouse.Left, true);
            }
            else
            {
                Feed.SetTouchPoints([(0, new Vector2(points[0].X, points[0].Y))]);
            }
            World.Step();
            Move([.. points.Skip(1)]);
        }

        /// <summary>
        /// Needs a Press before it: it moves the held finger or mouse, one frame for each point,
        /// and never lifts it.
        /// </summary>
        public void Move(params (int X, int Y)[] points)
        {
            foreach (var (x, y) in points)
            {
                if (_mouse) Feed.SetMousePosition(new Vector2(x, y));
                else Feed.SetTouchPoints([(0, new Vector2(x, y))]);
                World.Step();
            }
        }

        public void Release()
        {
            // An empty touch list means that no finger is down; the mouse stays where it is and
            // only its button goes up.
            if (_mouse) Feed.SetMouseButton(EngineMouse.Left, false);
            else Feed.SetTouchPoints([]);
            World.Step(2);
        }

        public void Drag(params (int X, int Y)[] points)
        {
            Press(points);
            Release();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A full width is worth 3.5 x 180 = 630 degrees and a full height 3.5 x 90 = 315. So 128 of
    /// 1280 pixels turn by 63, and 72 of 720 tilt by 31.5. Dragging 400 pixels up would give -175
    /// and is held at -90.
    /// </summary>
    public static TheoryData<string, int, int, float, float> Drags => new()
    {
        // name, pixels right, pixels up, turn, tilt (negative looks up)
        { "right turns right", 128, 0, 63f, 0f },
        { "left turns left", -128, 0, -63f, 0f },
        { "up tilts up", 0, 72, 0f, -31.5f },
        { "down tilts down", 0, -72, 0f, 31.5f },
        { "far up stops at straight up", 0, 400, 0f, -90f },
        { "far down stops at straight down", 0, -400, 0f, 90f },
        { "diagonal does both", 64, 36, 31.5f, -15.75f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_the_view_by_its_share_of_the_screen(string name, int right, int up, float turn, float tilt)
    {
        _ = name;
        using var rig = new Rig();
        // Several small moves, as a hand makes them; the angle depends only on where the drag is now.
        rig.Drag((640, 360), (640 + right / 2, 360 - up / 2), (640 + right, 360 - up));
        Assert.Equal(turn, rig.Look.Angle.X, 2);
        Assert.Equal(tilt, rig.Look.Angle.Y, 2);
        var forward = rig.Camera.Forward;
        // Rounding turns float noise around zero into a plain 0, so that the sign of an unmoved
        // axis matches. The tilt's sign is flipped because a negative tilt looks up.
        Assert.Equal(Math.Sign(turn), Math.Sign(MathF.Round(forward.X, 4)));
        Assert.Equal(-Math.Sign(tilt), Math.Sign(MathF.Round(forward.Y, 4)));
        // Straight up or down, turn and roll cannot be told apart, so roll is checked only below
        // that. It may read just under 360, hence the smaller of the two distances.
        if (MathF.Abs(tilt) < 89f)
        {
            var euler = Rotations.ToEuler(rig.Camera.Rotation);
            Assert.Equal(0f, MathF.Min(euler.Z, 360f - euler.Z), 2);
        }
    }

    /// <summary>
    /// Sideways 128 pixels give 63 / 4 = 15.75 degrees. Vertically 72 pixels give 4.5, a seventh of
    /// the touch rate, or 0.0625 a pixel, so a slip of 20 tilts by 1.25.
    /// </summary>
    public static TheoryData<string, int, int, float, float> MouseDrags => new()
    {
        // name, pixels right, pixels up, turn, tilt: a quarter of a finger's rate sideways, less up and down
        { "right turns right", 128, 0, 15.75f, 0f },
        { "left turns left", -512, 0, -63f, 0f },
        { "up tilts up a little", 0, 72, 0f, -4.5f },
        { "a slip of 20 px down barely tilts", 10, -20, 1.23f, 1.25f },
    };

    [Theory]
    [MemberData(nameof(MouseDrags))]
    public void A_mouse_drag_turns_the_view_at_the_desktop_rate(string name, int right, int up, float turn, float tilt)
    {
        _ = name;
        using var rig = new Rig(mouse: true);
        rig.Drag((640, 360), (640 + right / 2, 360 - up / 2), (640 + right, 360 - up));
        Assert.Equal(turn, rig.Look.Angle.X, 2);
        Assert.Equal(tilt, rig.Look.Angle.Y, 2);
        // A finger after the mouse is back at the touch rate.
        var before = rig.Look.Angle.X;
        // A new finger with id 4 lands without turning the view; its 128 pixels afterwards add the
        // full 63 degrees.
        rig.World.Engine.Input.Feed.SetTouchPoints([(4, new Vector2(640, 360))]);
        rig.World.Step();
        rig.World.Engine.Input.Feed.SetTouchPoints([(4, new Vector2(768, 360))]);
        rig.World.Step();
        Assert.Equal(before + 63f, rig.Look.Angle.X, 2);
    }

    /// <summary>
    /// At 0.4375 degrees a pixel, 500 pixels up are -218.75 and 460 are -201.25, both held at -90.
    /// At 200 up the sum is -87.5 and the view moves again. A new drag instead counts from the held
    /// -90, so 10 pixels down reach -85.625.
    /// </summary>
    [Fact]
    public void Past_the_limit_the_tilt_stops_and_the_next_drag_back_moves_away_from_it_at_once()
    {
        using var rig = new Rig();
        rig.Press((640, 600), (640, 100));
        Assert.Equal(-90f, rig.Look.Angle.Y, 3);
        // Within the drag the tilt follows where the finger is now, measured from the drag's start.
        rig.Move((640, 140));
        Assert.Equal(-90f, rig.Look.Angle.Y, 3);
        rig.Move((640, 400));
        Assert.Equal(-87.5f, rig.Look.Angle.Y, 2);
        rig.Move((640, 100));
        rig.Release();
        // The kept angle is the clamped one: 10 px down already tilts away from straight up.
        rig.Drag((640, 300), (640, 310));
        Assert.Equal(-90f + 4.375f, rig.Look.Angle.Y, 2);
    }

    /// <summary>
    /// The second drag begins elsewhere on the screen, so only the distance moved may count: 63 +
    /// 63 = 126.
    /// </summary>
    [Fact]
    public void Each_drag_starts_where_the_last_one_ended_and_lifting_the_finger_keeps_the_view()
    {
        using var rig = new Rig();
        rig.Drag((600, 360), (728, 360));
        var after = rig.Camera.Rotation;
        rig.World.Step(10);
        Assert.Equal(after, rig.Camera.Rotation);
        rig.Drag((100, 500), (228, 428));
        Assert.Equal(126f, rig.Look.Angle.X, 2);
        Assert.Equal(-31.5f, rig.Look.Angle.Y, 2);
    }

    /// <summary>
    /// A controller starting from zero would jump to about (0.5, 0) on the first pixel. Here that
    /// pixel adds 0.49 degrees to the authored turn of 40 and leaves the tilt at 10.
    /// </summary>
    [Fact]
    public void The_first_drag_starts_from_the_authored_view_not_from_straight_ahead()
    {
        using var rig = new Rig(new Vector3(10, 40, 0));
        Assert.Equal(new Vector2(40, 10), rig.Look.Angle, new Vector2Comparer(0.01f));
        rig.Drag((640, 360), (641, 360));
        var euler = Rotations.ToEuler(rig.Camera.Rotation);
        Assert.Equal(40f + 3.5f * 180f / 1280f, euler.Y, 2);
        Assert.Equal(10f, euler.X, 2);
    }

    /// <summary>
    /// Keys, stick and drag add to one shared angle: 45 from the keys, less 60 from half a second
    /// of stick, is -15, and the drag brings it to 48.
    /// </summary>
    [Fact]
    public void The_arrow_keys_and_the_right_stick_look_around_too_and_a_drag_goes_on_from_there()
    {
        using var rig = new Rig();
        var feed = rig.World.Engine.Input.Feed;
        feed.SetKey(Key.Right, true);
        feed.SetKey(Key.Up, true);
        rig.World.Step(30); // half a second at 90° a second
        feed.SetKey(Key.Right, false);
        feed.SetKey(Key.Up, false);
        Assert.Equal(45f, rig.Look.Angle.X, 1);
        Assert.Equal(-45f, rig.Look.Angle.Y, 1);
        feed.SetGamepadAxis(GamepadAxis.RightX, -1f);
        rig.World.Step(30); // 120° a second to the left
        feed.SetGamepadAxis(GamepadAxis.RightX, 0f);
        Assert.Equal(-15f, rig.Look.Angle.X, 1);
        StereoAssert(rig.Camera.Forward, Rotations.FromEuler(-45f, -15f, 0f));

        rig.Drag((640, 360), (768, 360));
        Assert.Equal(-15f + 63f, rig.Look.Angle.X, 1);
    }

    /// <summary>
    /// Compares only the direction looked along, so a roll about that axis would go unnoticed.
    /// </summary>
    private static void StereoAssert(Vector3 forward, Quaternion expected)
    {
        var want = Vector3.Transform(Vector3.UnitZ, expected);
        Assert.True(Vector3.Distance(forward, want) < 1e-3f, $"looking along {forward}, not {want}");
    }

    [Fact]
    public void A_second_finger_during_a_drag_is_ignored()
    {
        using var rig = new Rig();
        var feed = rig.World.Engine.Input.Feed;
        // Each call replaces the whole set of touches and runs one frame; an id left out has been
        // lifted.
        void Fingers(params (int Id, float X)[] fingers)
        {
            feed.SetTouchPoints(fingers.Select(f => (f.Id, new Vector2(f.X, 360))).ToList());
            rig.World.Step();
        }
        Fingers((0, 600));
        Fingers((0, 664));
        Fingers((0, 664), (1, 100));
        Fingers((0, 664), (1, 900));
        Fingers((0, 728), (1, 1200));
        // Only finger 0 counts, from 600 to 728: 128 pixels, 63 degrees. Finger 1 does not take
        // over when it lifts, and can drag only after leaving the screen and landing again.
        Assert.Equal(63f, rig.Look.Angle.X, 2);
        // The first finger lifts and the second moves on: the view stays where the drag left it.
        Fingers((1, 1250));
        Fingers((1, 1280));
        Assert.Equal(63f, rig.Look.Angle.X, 2);
        Fingers();
        Fingers((1, 640));
        Fingers((1, 704));
        Assert.Equal(63f + 31.5f, rig.Look.Angle.X, 2);
    }

    [Fact]
    public void In_the_headset_presentation_drags_do_nothing_and_coming_back_keeps_the_heads_turn_level()
    {
        using var rig = new Rig();
        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        rig.World.Step();
        var before = rig.Camera.Rotation;
        rig.Drag((640, 360), (900, 200));
        Assert.Equal(before, rig.Camera.Rotation);

        // The head turned the camera meanwhile, looking down at the grass: the standard view
        // keeps the head's turn and comes back level at once.
        rig.Camera.Rotation = Rotations.FromEuler(35, 70, 4);
        ApplicationController.Instance!.ChangeVRMode(VRMode.None, false);
        rig.World.Step();
        var level = Rotations.ToEuler(rig.Camera.Rotation);
        Assert.Equal(0f, MathF.Min(level.X, 360f - level.X), 2);
        Assert.Equal(0f, MathF.Min(level.Z, 360f - level.Z), 2);
        Assert.Equal(70f, level.Y, 1);
        // One more pixel shows that the controller's own angle was levelled along with the camera;
        // a kept tilt of 35 would come back with this drag.
        rig.Drag((640, 360), (641, 360));
        var euler = Rotations.ToEuler(rig.Camera.Rotation);
        Assert.Equal(level.Y + 3.5f * 180f / 1280f, euler.Y, 2);
        Assert.Equal(0f, MathF.Min(euler.X, 360f - euler.X), 2);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is a
        /// simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
