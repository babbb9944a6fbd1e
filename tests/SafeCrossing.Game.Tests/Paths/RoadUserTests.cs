/*
 * Checks how a vehicle on a path, a pedestrian and a lineman respond as a bare world is stepped
 * frame by frame. The vehicle tests share one small fixture: they flip isActive on its two zones
 * by hand, step the world, then read the speed fraction, the progress and the log. Where messages
 * are compared as a whole list, a repeated or extra line fails the test just as a missing one
 * does. The pedestrian and lineman tests build their own objects, with a minimal animator parsed
 * from inline JSON so that the parameters they read back exist.
 */
using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Paths;
using static SafeCrossing.Game.Tests.Paths.SplineKit;

namespace SafeCrossing.Game.Tests.Paths;

public class RoadUserTests
{
    /// <summary>
    /// One car on a straight 100 m path along z, so a progress of 0.05 puts it at z = 5. The zones
    /// have no colliders of their own here; a test sets their isActive directly.
    /// </summary>
    private sealed class Road : IDisposable
    {
        public Road(float maxSpeed = 0.01f, float progress = 0f)
        {
            World = new GameWorld();
            var spline = Build(World.Engine, Straight(Vector3.Zero, new(0, 0, 100), curves: 2));
            Long = new SceneObject(World.Engine, "Long").AddComponent<ColliderController>();
            Short = new SceneObject(World.Engine, "Short").AddComponent<ColliderController>();
            var car = new SceneObject(World.Engine, "Car");
            // Kept inactive until its path, zones and speed are set, so the controller does not
            // come alive with them missing.
            car.SetActive(false);
            Car = car.AddComponent<NpcController>();
            Car.roadToFollowe = spline;
            Car.longCollider = Long;
            Car.shortCollider = Short;
            Car.maxSpeed = maxSpeed;
            Car.progress = progress;
            car.SetActive(true);
            // This step already drives the car once, so a test that needs an exact progress must
            // set it again afterwards.
            World.Step();
        }

        public GameWorld World { get; }
        public NpcController Car { get; }
        public ColliderController Long { get; }
        public ColliderController Short { get; }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_vehicle_slows_to_half_then_stops_then_returns_to_full_speed_over_the_set_times()
    {
        using var road = new Road();
        using var log = LogCapture.Start();
        Assert.Equal(1f, road.Car.currentSpeedFraction);
        Assert.Equal(0.01f, road.Car.speed);

        // Slowing from 1 to 0.5 takes half a second: 0.25 s in, the fraction is 0.75, and after
        // 0.55 s it rests on exactly 0.5.
        road.Long.isActive = true;
        road.World.StepSeconds(0.25f);
        Assert.Equal(0.75f, road.Car.currentSpeedFraction, 2);
        road.World.StepSeconds(0.3f);
        Assert.Equal(0.5f, road.Car.currentSpeedFraction);
        Assert.False(road.Car.changingSpeed);

        road.Short.isActive = true;
        road.World.StepSeconds(0.55f);
        Assert.Equal(0f, road.Car.speed);
        var standing = road.Car.progress;
        road.World.StepSeconds(2f);
        Assert.Equal(standing, road.Car.progress);

        // The short zone is still active here: clearing the long one is enough to set the car off,
        // from 0 to 1 over a full second.
        road.Long.isActive = false;
        road.World.StepSeconds(0.5f);
        Assert.Equal(0.5f, road.Car.currentSpeedFraction, 1);
        road.World.StepSeconds(0.55f);
        Assert.Equal(1f, road.Car.currentSpeedFraction);
        Assert.Equal(["Long slowing vehicle", "Short stoping vehicle", "Long speeding up vehicle"], log.Messages);
    }

    /// <summary>
    /// Half speed is a resting state: clearing the long zone speeds up a car that has stopped, but
    /// leaves one at 0.5 as it is, at 0.5 × 0.01 = 0.005, with no further message.
    /// </summary>
    [Fact]
    public void A_vehicle_at_exactly_half_speed_stays_there_when_the_long_zone_clears()
    {
        using var road = new Road();
        using var log = LogCapture.Start();
        road.Long.isActive = true;
        road.World.StepSeconds(1f);
        road.Long.isActive = false;
        road.World.StepSeconds(5f);
        Assert.Equal(0.5f, road.Car.currentSpeedFraction);
        Assert.Equal(0.005f, road.Car.speed);
        Assert.Equal(["Long slowing vehicle"], log.Messages);
    }

    /// <summary>
    /// The short zone counts only while the long one is active too, as it is in the tests where the
    /// car stops.
    /// </summary>
    [Fact]
    public void The_short_zone_alone_does_not_stop_a_vehicle()
    {
        using var road = new Road();
        using var log = LogCapture.Start();
        road.Short.isActive = true;
        road.World.StepSeconds(2f);
        Assert.Equal(1f, road.Car.currentSpeedFraction);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_stop_during_a_slow_down_starts_where_the_slow_down_was_and_a_standing_vehicle_logs_nothing_more()
    {
        using var road = new Road();
        using var log = LogCapture.Start();
        road.Long.isActive = true;
        road.World.StepSeconds(0.25f);
        var reached = road.Car.currentSpeedFraction;
        road.Short.isActive = true;
        road.World.Step();
        Assert.Equal(reached, road.Car.fromTransition);
        Assert.Equal(0f, road.Car.toTransition);
        // A stop lasts half a second whatever fraction it starts from: here from about 0.75, the
        // car still rolls after 0.47 s and stands by 0.57 s.
        road.World.StepSeconds(0.45f);
        Assert.True(road.Car.speed > 0f);
        road.World.StepSeconds(0.1f);
        Assert.Equal(0f, road.Car.speed);
        road.World.StepSeconds(3f);
        Assert.Equal(["Long slowing vehicle", "Short stoping vehicle"], log.Messages);
    }

    [Fact]
    public void At_the_end_of_its_path_a_vehicle_stands_at_the_last_point_for_a_frame_then_starts_again_from_zero()
    {
        using var road = new Road(maxSpeed: 3f, progress: 0.98f);
        // Set again because the fixture's own step has already carried the car past the end and
        // back to zero.
        road.Car.progress = 0.98f;
        road.World.Step(); // 0.98 + 0.05
        Near(new(0, 0, 100), road.Car.Transform.Position);
        Assert.Equal(0f, road.Car.progress);
        Near(Vector3.UnitZ, road.Car.Transform.Forward);
        // One frame at speed 3 adds 3 / 60 = 0.05 of the path, which is 5 m from its start.
        road.World.Step();
        Near(new(0, 0, 5), road.Car.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Driving_allocates_nothing_per_frame_whether_cruising_changing_speed_or_standing()
    {
        using var road = new Road(maxSpeed: 0.05f);
        road.Car.Enabled = false;
        // The baseline is the world's own cost with the car disabled; the later measurements must
        // equal it, so whatever the car adds shows up.
        var idle = Allocations.Least(() => road.World.Step(20));
        road.Car.Enabled = true;
        Assert.Equal(idle, Allocations.Least(() => road.World.Step(20)));
        road.Long.isActive = true;
        // Lets the change of speed begin, with its log message, before measuring.
        road.World.Step();
        // A single run, because the slow-down lasts only 30 frames: these 20 fall inside it, while
        // a second run would measure steady driving.
        Assert.Equal(idle, Allocations.Least(() => road.World.Step(20), runs: 1));
        road.Short.isActive = true;
        // Forty frames, about 0.67 s, outlast the half-second stop, so the car is standing when
        // measured.
        road.World.Step(40);
        Assert.Equal(0f, road.Car.speed);
        Assert.Equal(idle, Allocations.Least(() => road.World.Step(20)));
    }

    [Fact]
    public void A_pedestrian_walks_on_request_and_finishes_only_at_the_passing_marker()
    {
        using var world = new GameWorld();
        var walker = new SceneObject(world.Engine, "Pedestrian");
        walker.AddComponent<BoxCollider>();
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var animator = walker.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Parse("""
            { "parameters": [ { "name": "IsWalking", "type": "bool" } ],
              "states": [ { "name": "Idle", "clip": { "length": 1, "loop": true, "curves": [] } } ] }
            """, "pedestrian", null);
        var pedestrian = walker.AddComponent<PedestrianController>();
        // The lamp and the marker are built alike apart from name and place, so touching the lamp
        // shows that a collision alone does not finish the walk.
        var lamp = new SceneObject(world.Engine, "Lamp");
        lamp.AddComponent<BoxCollider>();
        lamp.Transform.Position = new(0, 0, 5);
        var marker = new SceneObject(world.Engine, "PassingCollider");
        marker.AddComponent<BoxCollider>();
        marker.Transform.Position = new(0, 0, 10);
        world.Step();

        using var log = LogCapture.Start();
        pedestrian.MoveOnCrossing();
        Assert.True(animator.GetBool("IsWalking"));
        Assert.Equal(["Starting pedestrian"], log.Messages);

        // The walker is put on each box by hand, then given a few steps for the contact to be
        // reported.
        walker.Transform.Position = lamp.Transform.Position;
        world.Step(3);
        Assert.True(log.Contains("Pedestrian collision"));
        Assert.False(pedestrian.FinishedMoving());

        walker.Transform.Position = marker.Transform.Position;
        world.Step(3);
        Assert.True(pedestrian.FinishedMoving());
        // Finishing is remembered: moving far away from the marker does not undo it.
        walker.Transform.Position = new(0, 0, 50);
        world.Step(3);
        Assert.True(pedestrian.FinishedMoving());
    }

    [Fact]
    public void The_lineman_sets_his_two_gesture_triggers()
    {
        using var world = new GameWorld();
        var o = new SceneObject(world.Engine, "Lineman");
        var animator = o.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Parse("""
            { "parameters": [ { "name": "StopCar", "type": "trigger" }, { "name": "LetGo", "type": "trigger" } ],
              "states": [ { "name": "Idle", "clip": { "length": 1, "loop": true, "curves": [] } } ] }
            """, "lineman", null);
        var lineman = o.AddComponent<LinemanController>();
        lineman.charAnimator = animator;
        // The world is not stepped between the calls and the checks, so the triggers are read just
        // as each call left them, and the first call must leave LetGo unset.
        lineman.PlayStopCarAnimation();
        Assert.True(animator.IsTriggerSet("StopCar"));
        Assert.False(animator.IsTriggerSet("LetGo"));
        lineman.PlayLeaveStreatAnimation();
        Assert.True(animator.IsTriggerSet("LetGo"));
    }
}
