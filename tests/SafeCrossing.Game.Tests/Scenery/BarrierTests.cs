/*
 * Checks the swing of a single BarrierController frame by frame: its rate, its waits, its pose and
 * its handling of bad levels. Level 0 is up and 90 is down, and a swing runs at 30 degrees a
 * second, which is half a degree a frame. The tests create a world with Barrier, drive the barrier
 * through SetBarrierState, step the world and compare level and pose with AtLevel.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class BarrierTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (GameWorld, BarrierController) Barrier()
    {
        var world = new GameWorld();
        var barrier = new SceneObject(world.Engine, "Arm").AddComponent<BarrierController>();
        return (world, barrier);
    }

    private static void AtLevel(float degrees, BarrierController barrier)
    {
        Assert.Equal(degrees, barrier.Level, 1);
        var expected = Rotations.FromEuler(-90, 90, -degrees);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before the comparison.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, barrier.Transform.LocalRotation)) > 0.9999f, $"the arm is not posed at {degrees}°");
    }

    [Fact]
    public void Started_from_up_it_lowers_waits_raises_waits_and_repeats_every_twelve_seconds()
    {
        var (world, barrier) = Barrier();
        using (world)
        {
            barrier.SetBarrierState(true, true, 0f);
            Assert.False(barrier.IsBarrierWaiting());
            world.Step(90);
            AtLevel(45, barrier);
            // At 60 frames per second each swing and each wait is 180 frames, give or take the
            // frame at which the summed frame times reach the whole seconds.
            for (var cycle = 0; cycle < 2; cycle++)
            {
                // The first swing has already run 90 frames before the loop, and these are added
                // back. Later cycles enter right at the end of a wait and count the whole swing.
                Assert.InRange(world.StepUntil(barrier.IsBarrierWaiting) + (cycle == 0 ? 90 : 0), 179, 182);
                AtLevel(90, barrier);
                Assert.InRange(world.StepUntil(() => !barrier.IsBarrierWaiting()), 179, 182);
                AtLevel(90, barrier);
                world.Step(90);
                Assert.InRange(barrier.Level, 44f, 46f);
                Assert.InRange(world.StepUntil(barrier.IsBarrierWaiting) + 90, 179, 182);
                AtLevel(0, barrier);
                Assert.InRange(world.StepUntil(() => !barrier.IsBarrierWaiting()), 179, 182);
            }
        }
    }

    [Theory]
    [InlineData(true, 45f, 90f)]
    [InlineData(false, 45f, 0f)]
    [InlineData(true, 30f, 90f)]
    [InlineData(false, 80f, 0f)]
    public void From_any_angle_it_carries_on_at_the_same_rate_without_a_jump(bool lowering, float from, float to)
    {
        var (world, barrier) = Barrier();
        using (world)
        {
            barrier.SetBarrierState(true, lowering, from);
            AtLevel(from, barrier);
            world.Step();
            Assert.Equal(from + (lowering ? 0.5f : -0.5f), barrier.Level, 2);
            var seconds = MathF.Abs(to - from) / 30f;
            // One frame has already run, so this stops one frame short of the end: for 45 degrees,
            // 1 + 88 of 90 frames. The two frames after it cross the end and begin the wait.
            world.StepSeconds(seconds - 2 * GameWorld.Frame);
            Assert.False(barrier.IsBarrierWaiting());
            world.Step(2);
            AtLevel(to, barrier);
            Assert.True(barrier.IsBarrierWaiting());
        }
    }

    [Fact]
    public void A_barrier_not_working_stays_at_its_level_and_a_level_out_of_range_is_refused()
    {
        var (world, barrier) = Barrier();
        using (world)
        {
            barrier.SetBarrierState(false, true, 30f);
            world.StepSeconds(5f);
            AtLevel(30, barrier);
            Assert.False(barrier.IsBarrierWaiting());

            using var log = LogCapture.Start();
            barrier.SetBarrierLevel(95f);
            barrier.SetBarrierLevel(-1f);
            // NaN compares false with both limits, so a plain test for below 0 or above 90 would
            // let it through.
            barrier.SetBarrierLevel(float.NaN);
            Assert.Equal(3, log.Count("You must provide a value between 0 and 90 degrees"));
            AtLevel(30, barrier);

            // Through the state call the flags still change: the swing goes on from the old timer.
            barrier.SetBarrierState(true, true, 120f);
            // The refused 120 leaves the level at 30, so 60 degrees remain, which take 2 s; the
            // extra frame absorbs rounding in the summed time.
            world.StepSeconds(2f + GameWorld.Frame);
            AtLevel(90, barrier);
        }
    }
}
