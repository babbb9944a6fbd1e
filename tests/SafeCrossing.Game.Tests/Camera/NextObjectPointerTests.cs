using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Tests.Level;

namespace SafeCrossing.Game.Tests.Camera;

/// <summary>The arrow to the next thing: on a 1280 x 720 screen, the camera at eye height looking along +Z.</summary>
public class NextObjectPointerTests
{
    private sealed class Level : IDisposable
    {
        public Level(Vector3 second, VRMode mode = VRMode.None, bool secondPlaysByItself = false)
        {
            Fixture = new LevelFixture
            {
                // A stands in view, beside the centre, so it is not used unless looked at.
                TrackBuilder = (f, e) => [f.AddObject("A", new(1.5f, 1.6f, 5), true), f.AddObject("B", second, true)],
                Automatic = [false, secondPlaysByItself],
            };
            Fixture.Also(e =>
            {
                var canvas = new SceneObject(e, "Overlay").AddComponent<Canvas>();
                var holder = new SceneObject(e, "Pointer", canvas.Transform);
                holder.SetActive(false);
                holder.AddComponent<RectLayout>().SizeDelta = Vector2.Zero;
                Arrow = new SceneObject(e, "Arrow", holder.Transform).AddComponent<Image>();
                Arrow.RectLayout.SizeDelta = new Vector2(100);
                Pointer = holder.AddComponent<NextObjectPointer>();
                Pointer.arrow = Arrow;
                holder.SetActive(true);
            });
            Fixture.Open(mode);
        }

        public LevelFixture Fixture { get; }

        public NextObjectPointer Pointer { get; private set; } = null!;

        public Image Arrow { get; private set; } = null!;

        public InteractableObject A => Fixture.TrackObjects[0];

        public InteractableObject B => Fixture.TrackObjects[1];

        /// <summary>Uses A by resting on it, then waits until the track has moved on to B.</summary>
        public void UseA()
        {
            Fixture.LookAt(A);
            Fixture.World.StepUntil(() => A.EverActivated);
            Fixture.World.StepUntil(() => InteractableObject.currentActiveObject is null && B.Collider!.Enabled);
            Fixture.World.Step();
        }

        /// <summary>Where the arrow's middle is on the screen, in pixels from the bottom left.</summary>
        public Vector2 ArrowAt()
        {
            var corners = Arrow.RectLayout.WorldCorners();
            return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2;
        }

        /// <summary>Where the arrow's picture points on the screen.</summary>
        public Vector2 ArrowPoints()
        {
            var right = Vector3.Transform(Vector3.UnitX, Arrow.Transform.Rotation);
            return Vector2.Normalize(new Vector2(right.X, right.Y));
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_arrow_comes_after_a_few_seconds_out_of_view_and_goes_once_the_thing_is_in_view()
    {
        using var log = LogCapture.Start();
        using var level = new Level(new Vector3(6, 1.6f, 0));
        Assert.Same(level.A.Transform, level.Pointer.Target);
        level.Fixture.World.StepSeconds(4f);
        Assert.False(level.Pointer.IsShowing);
        Assert.False(level.Arrow.SceneObject.ActiveSelf);

        // Looking up into the sky: A is below the view.
        level.Fixture.Camera.Rotation = Rotations.FromEuler(-70, 0, 0);
        level.Fixture.World.StepSeconds(2.9f);
        Assert.False(level.Pointer.IsShowing);
        level.Fixture.World.StepSeconds(0.2f);
        Assert.True(level.Pointer.IsShowing);
        level.Fixture.World.StepSeconds(0.5f);
        Assert.True(level.Arrow.SceneObject.ActiveSelf);
        Assert.Equal(1f, level.Arrow.Color.A);
        Assert.True(level.ArrowPoints().Y < -0.95f, $"the arrow points {level.ArrowPoints()}, not down");
        Assert.InRange(level.ArrowAt().Y, 84f - 10f, 84f + 1f);

        level.Fixture.LookAt(level.A);
        level.Fixture.World.Step();
        Assert.False(level.Pointer.IsShowing);
        level.Fixture.World.StepSeconds(0.3f);
        Assert.False(level.Arrow.SceneObject.ActiveSelf);
        Assert.Equal(["Pointer: showing the way to 'A'", "Pointer: 'A' is in view"], log.Messages.Where(m => m.StartsWith("Pointer:", StringComparison.Ordinal)));
    }

    public static TheoryData<string, Vector3, Vector2> Places => new()
    {
        // name, where B stands (the camera at (0, 1.6, 0) looks along +Z), where the arrow points
        { "to the right", new(5, 1.6f, 0.5f), new(1, 0) },
        { "to the left", new(-8, 1.6f, 3), new(-1, 0) },
        // Having used A the camera is turned 17 degrees to the right.
        { "behind, a little to the left: turn left", new(-4, 1.6f, -9), new(-1, 0) },
        { "high up ahead", new(0, 30, 2), new(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_arrow_points_the_shortest_way_from_the_edge_of_the_screen(string name, Vector3 at, Vector2 points)
    {
        _ = name;
        using var level = new Level(at);
        level.UseA();
        Assert.Same(level.B.Transform, level.Pointer.Target);
        level.Fixture.World.StepSeconds(3.5f);
        Assert.True(level.Pointer.IsShowing);
        Assert.True(Vector2.Dot(level.ArrowPoints(), points) > 0.95f, $"the arrow points {level.ArrowPoints()}");
        // At the edge it points to, inside the screen by the inset and the arrow's nudge; at the top
        // below the level's buttons.
        var edge = new Vector2(640, 360) + points * (points.X != 0 ? 640 - 84 : points.Y > 0 ? 360 - 150 : 360 - 84);
        Assert.True(Vector2.Distance(level.ArrowAt(), edge) < 40f, $"the arrow is at {level.ArrowAt()}, not near {edge}");
    }

    [Fact]
    public void In_the_headset_view_the_arrow_stays_inside_the_lens()
    {
        using var level = new Level(new Vector3(6, 1.6f, 0), VRMode.Cardboard);
        level.Fixture.World.StepUntil(() => StereoRig.IsStereoActive(level.Fixture.Engine));
        // The screen layer is laid out for one eye: half the window.
        level.Fixture.Engine.Interface.ScreenSize = new Vector2(640, 720);
        level.UseA();
        level.Fixture.World.StepSeconds(3.5f);
        Assert.True(level.Pointer.IsShowing);
        var fromCentre = level.ArrowAt() - new Vector2(320, 360);
        Assert.True(fromCentre.X > 0 && MathF.Abs(fromCentre.Y) < 1f, $"the arrow is at {fromCentre} from the eye's centre");
        Assert.InRange(fromCentre.Length(), 0.6f * 320 - 1, 0.6f * 320 + 9);
    }

    [Fact]
    public void Nothing_is_pointed_at_while_a_thing_plays_or_the_next_step_plays_by_itself()
    {
        using var level = new Level(new Vector3(6, 1.6f, 0), secondPlaysByItself: true);
        level.Fixture.LookAt(level.A);
        level.Fixture.World.StepUntil(() => level.A.EverActivated);
        // B plays by itself after A: there is nothing for the player to find.
        level.Fixture.LookAway();
        for (var i = 0; i < 8 * 60 && !level.B.EverActivated; i++)
        {
            level.Fixture.World.Step();
            Assert.False(level.Pointer.IsShowing);
        }
        Assert.True(level.B.EverActivated);
    }
}
