/*
 * Checks how objects travel along a Bezier spline and how a decorator sets out copies of templates
 * on one. Several tests take a running walker from Walker, step the engine by Step and compare
 * progress, position and rotation with values worked out by hand. That is possible because its
 * path is a straight ten units along X, where position is ten times progress. The decorator tests
 * go through Decorator, which wakes the component only after its fields are set. A test owns the
 * GameWorld it uses and must dispose it, so Walker hands the world back together with the walker.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Paths;
using static SafeCrossing.Game.Tests.Paths.SplineKit;

namespace SafeCrossing.Game.Tests.Paths;

public class SplineWalkerTests
{
    // One frame of 0.05 of the path: duration 1 s stepped at 1/20 s.
    private const float Step = 0.05f;

    /// <summary>
    /// The walker needs one second for the whole path, so a step of 0.05 s moves it by 0.05 of
    /// progress. SetProgress leaves the transform where it was, at the origin, until a step places
    /// the walker on the path.
    /// </summary>
    private static (GameWorld World, SplineWalker Walker) Walker(SplineWalkerMode mode, float progress, bool goingForward = true)
    {
        var world = new GameWorld();
        var spline = Build(world.Engine, Straight(Vector3.Zero, new(10, 0, 0)));
        var walker = new SceneObject(world.Engine, "Walker").AddComponent<SplineWalker>();
        walker.spline = spline;
        walker.mode = mode;
        walker.duration = 1f;
        walker.turnRunning = true;
        walker.SetProgress(progress);
        walker.goingForward = goingForward;
        return (world, walker);
    }

    /// <summary>
    /// From 0.98 a forward step reaches 1.03: Loop wraps it to 0.03, PingPong reflects it to 2 -
    /// 1.03 = 0.97 and turns round, Once clamps it to 1. The 0.95 row lands on the end without
    /// overshoot. Going back from 0.02 gives -0.03, which becomes 0.03 with the walker turned
    /// forward, in Loop as well as in PingPong.
    /// </summary>
    [Theory]
    [InlineData(SplineWalkerMode.Loop, 0.98f, true, 0.03f, true)]
    [InlineData(SplineWalkerMode.PingPong, 0.98f, true, 0.97f, false)]
    [InlineData(SplineWalkerMode.PingPong, 0.02f, false, 0.03f, true)]
    [InlineData(SplineWalkerMode.Once, 0.98f, true, 1f, true)]
    [InlineData(SplineWalkerMode.Once, 0.95f, true, 1f, true)]
    [InlineData(SplineWalkerMode.Loop, 0.02f, false, 0.03f, true)]
    public void The_end_rules_keep_the_overshoot_or_clamp(SplineWalkerMode mode, float from, bool forward, float to, bool forwardAfter)
    {
        var (world, walker) = Walker(mode, from, forward);
        using (world)
        {
            world.Engine.Step(Step);
            Assert.Equal(to, walker.GetProgress(), 4);
            Assert.Equal(forwardAfter, walker.goingForward);
            Near(new(10 * to, 0, 0), walker.Transform.Position, 1e-3f);
        }
    }

    /// <summary>
    /// The first step ends at 0.95, short of the end, so the heading is taken while the walker
    /// still moves. The ten further steps reach the end and then push against it. Progress and
    /// position are compared without tolerance, so even a tiny drift at the end would fail, and
    /// running must stay true: arriving does not switch the walker off.
    /// </summary>
    [Fact]
    public void A_once_walker_stays_at_exactly_one_at_the_last_anchor_and_keeps_its_heading()
    {
        var (world, walker) = Walker(SplineWalkerMode.Once, 0.9f);
        using (world)
        {
            walker.lookForward = true;
            world.Engine.Step(Step);
            var heading = walker.Transform.Rotation;
            for (var i = 0; i < 10; i++) world.Engine.Step(Step);
            Assert.Equal(1f, walker.GetProgress());
            Assert.Equal(new Vector3(10, 0, 0), walker.Transform.Position);
            Assert.Equal(heading, walker.Transform.Rotation);
            Assert.True(walker.running);
        }
    }

    [Fact]
    public void Clearing_the_switch_freezes_the_walker_and_a_reset_while_going_back_turns_it_forward_next_frame()
    {
        var (world, walker) = Walker(SplineWalkerMode.PingPong, 0.5f, goingForward: false);
        using (world)
        {
            walker.SetRunning(false);
            world.Engine.Step(Step);
            Assert.Equal(0.5f, walker.GetProgress());
            Assert.False(walker.running);
            // At progress 0.5 the path point is (5, 0, 0), so a position still at the origin shows
            // that the frozen step did not place the walker either.
            Assert.Equal(Vector3.Zero, walker.Transform.Position);

            walker.SetRunning(true);
            // The reset puts progress at the start but keeps the backward direction. The next step
            // therefore goes to -0.05, which PingPong reflects to 0.05 while turning the walker
            // forward.
            walker.ResetWalker();
            Assert.False(walker.goingForward);
            world.Engine.Step(Step);
            Assert.True(walker.goingForward);
            Assert.Equal(0.05f, walker.GetProgress(), 5);
        }
    }

    [Fact]
    public void Looking_forward_faces_along_the_path_and_back_when_walking_back_while_without_it_the_scene_pose_stays()
    {
        var (world, walker) = Walker(SplineWalkerMode.PingPong, 0.5f);
        using (world)
        {
            // A yaw of 30 degrees matches neither direction of the path, so a walker that turned
            // without being asked would be noticed.
            walker.Transform.Rotation = Rotations.FromEuler(0, 30, 0);
            var scenePose = walker.Transform.Rotation;
            world.Engine.Step(Step);
            Assert.Equal(scenePose, walker.Transform.Rotation);

            walker.lookForward = true;
            world.Engine.Step(Step);
            Near(Vector3.UnitX, walker.Transform.Forward);
            // Progress is about 0.6 here, far from both ends, so the turn comes from this
            // assignment and not from the end rule.
            walker.goingForward = false;
            world.Engine.Step(Step);
            Near(-Vector3.UnitX, walker.Transform.Forward);
        }
    }

    [Fact]
    public void The_walker_length_is_its_box_size_along_x()
    {
        var (world, walker) = Walker(SplineWalkerMode.Once, 0f);
        using (world)
        {
            // Without a box collider the length is -1, a marker that callers must tell apart from
            // a real length.
            Assert.Equal(-1f, walker.GetLengthOfWalker());
            // The three sizes differ, so returning 4 can only come from the X size.
            walker.SceneObject.AddComponent<BoxCollider>().Size = new(4, 1, 2);
            Assert.Equal(4f, walker.GetLengthOfWalker());
        }
    }

    [Fact]
    public void A_normalized_walker_keeps_an_even_pace_in_world_units_whatever_the_curve_lengths()
    {
        using var world = new GameWorld();
        // Three curves of 3, 6 and 9 units: a plain walker would run at 3, 6 and 9 units per second.
        var spline = Build(world.Engine, [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(5, 0, 0), new(7, 0, 0), new(9, 0, 0),
            new(12, 0, 0), new(15, 0, 0), new(18, 0, 0)]);
        var walker = new SceneObject(world.Engine, "Walker").AddComponent<SplineNormalizedWalker>();
        walker.spline = spline;
        walker.maxSpeed = 1f;
        walker.turnRunning = true;
        // One frame runs before measuring, so the first recorded pace is taken from a walker that
        // is already under way.
        world.Step();
        var paces = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            var before = walker.Transform.Position.X;
            world.Step();
            paces.Add((walker.Transform.Position.X - before) / GameWorld.Frame);
        }
        // c / (maxSpeed × durationModifier) = 3 / 20 units per second, on every curve.
        Assert.All(paces, p => Assert.Equal(0.15f, p, 2));
        // With maxSpeed at 1, only the factor 20 stands between the magnitude and the duration.
        Assert.Equal(walker.magnitude * 20f, walker.GetDuration(), 3);

        // The offset moves only the point that is sampled. GetProgress keeps returning the
        // unshifted value, so the walker stands 0.1 of progress behind it while progress itself
        // goes on growing.
        walker.progressOffset = 0.1f;
        var t = walker.GetProgress();
        world.Step();
        Near(spline.GetPoint(walker.GetProgress() - 0.1f), walker.Transform.Position);
        Assert.True(walker.GetProgress() > t);
    }

    /// <summary>
    /// Measures the same world twice, first with the walker disabled and then enabled, so whatever
    /// the engine itself allocates cancels out. PingPong keeps the walker moving through all the
    /// frames, where Once would come to rest, and the last check proves that it did move.
    /// </summary>
    [Fact]
    public void Walking_allocates_nothing_per_frame()
    {
        var (world, walker) = Walker(SplineWalkerMode.PingPong, 0f);
        using (world)
        {
            walker.lookForward = true;
            walker.Enabled = false;
            // Ten frames run before each measurement, so one-time work after the switch is not
            // counted.
            world.Step(10);
            var idle = Allocations.Least(() => world.Step(300));
            walker.Enabled = true;
            world.Step(10);
            Assert.Equal(idle, Allocations.Least(() => world.Step(300)));
            Assert.NotEqual(0f, walker.GetProgress());
        }
    }

    [Fact]
    public void The_decorator_strews_templates_in_order_including_both_ends_of_an_open_path_but_one_end_of_a_loop()
    {
        using var world = new GameWorld();
        var open = Build(world.Engine, Straight(Vector3.Zero, new(9, 0, 0), curves: 3));
        var a = new SceneObject(world.Engine, "A").Transform;
        var b = new SceneObject(world.Engine, "B").Transform;

        // Frequency 2 with two templates makes four copies. On the open path they are spread over
        // 4 - 1 = 3 gaps, which gives 9 / 3 = 3 units between neighbours and a copy on both ends.
        var decorator = Decorator(world, open, 2, a, b);
        Assert.Equal(["A", "B", "A", "B"], decorator.decorElements.Select(o => o.Name));
        Assert.Equal(new[] { 0f, 3f, 6f, 9f }, decorator.decorElements.Select(o => MathF.Round(o.Transform.Position.X, 3)));
        Assert.All(decorator.decorElements, o => Assert.Same(decorator.Transform, o.Transform.Parent));
        Assert.All(decorator.decorElements, o => Assert.Equal(new Vector3(0.5f), o.Transform.LossyScale));
        Near(Vector3.UnitX, decorator.decorElements[1].Transform.Forward);

        var ring = Build(world.Engine, [new(0, 0, 0), new(4, 0, 0), new(8, 0, 4), new(8, 0, 8), new(8, 0, 12), new(4, 0, 16), new(0, 0, 16),
            new(-4, 0, 16), new(-8, 0, 12), new(-8, 0, 8), new(-8, 0, 4), new(-4, 0, 0), new(0, 0, 0)], loop: true);
        var onRing = Decorator(world, ring, 2, a, b);
        // On a loop the end is the same point as the start, so four copies divide the path by 4
        // and not by 3; otherwise the first and last would stand on each other.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }.Select(ring.GetPoint), onRing.decorElements.Select(o => o.Transform.Position));

        // A single copy leaves no gap to divide by, and it must still land on the start of the
        // path.
        var single = Decorator(world, open, 1, a);
        Assert.Equal(Vector3.Zero, Assert.Single(single.decorElements).Transform.Position);
    }

    [Fact]
    public void The_decorator_rebuilds_about_once_a_second_and_without_templates_keeps_what_it_made()
    {
        using var world = new GameWorld();
        var open = Build(world.Engine, Straight(Vector3.Zero, new(9, 0, 0)));
        var a = new SceneObject(world.Engine, "A").Transform;
        var decorator = Decorator(world, open, 2, a);
        // Copied to an array because the decorator replaces its elements, and the old objects are
        // needed afterwards to see that they were destroyed.
        var first = decorator.decorElements.ToArray();
        world.StepSeconds(1.1f);
        Assert.All(first, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, decorator.decorElements.Count);

        var kept = decorator.decorElements.ToArray();
        // A frequency of zero leaves nothing to build, and the rebuild then has to leave the
        // existing copies alone instead of clearing them.
        decorator.frequency = 0;
        world.StepSeconds(1.1f);
        Assert.Equal(kept, decorator.decorElements);
        Assert.All(kept, o => Assert.False(o.IsDestroyed));

        var none = Decorator(world, open, 3);
        Assert.Empty(none.decorElements);
    }

    private static SplineDecorator Decorator(GameWorld world, BezierSpline spline, int frequency, params Transform[] items)
    {
        var o = new SceneObject(world.Engine, "Decorator");
        // The object is inactive while the fields are set, so the component wakes with its spline
        // and templates in place. The copies exist as soon as SetActive(true) returns, which lets
        // the tests read them without a step.
        o.SetActive(false);
        var decorator = o.AddComponent<SplineDecorator>();
        decorator.spline = spline;
        decorator.frequency = frequency;
        decorator.items = items;
        decorator.decorSize = 0.5f;
        decorator.lookForward = true;
        o.SetActive(true);
        return decorator;
    }
}
