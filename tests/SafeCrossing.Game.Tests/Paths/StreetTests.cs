/*
 * Runs a small street with cars, barriers and a crossing, and checks after every simulated frame
 * that its safety rules hold. TestStreet or a scene file supplies the street,
 * StreetInvariants.Find collects its vehicles, crossings and trains, and Run steps the engine and
 * throws at the first broken rule. Two tests blind the cars on purpose, to prove that the checks
 * can fail. Find takes a snapshot, so it has to be called after the street is built.
 */
using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Paths;

public class StreetTests
{
    [Fact]
    public void The_arms_stand_up_when_raised_and_lie_across_the_lane_when_lowered()
    {
        using var world = new GameWorld();
        var street = TestStreet.Build(world.Engine, cars: 0);
        var entry = street.Barriers[0];
        var arm = entry.Transform.GetChild(0);
        SplineKit.Near(entry.Transform.Position + new Vector3(0, 2.5f, 0), arm.Position);
        // The arm is checked with no step in between, so this call must put it down at once. The
        // entry arm then reaches 2.5 along -Z, while the exit arm below reaches only 0.8 along +Z.
        entry.SetBarrierState(false, true, 90);
        SplineKit.Near(entry.Transform.Position + new Vector3(0, 0, -2.5f), arm.Position);
        var exitArm = street.Barriers[1].Transform.GetChild(0);
        street.Barriers[1].SetBarrierState(false, true, 90);
        SplineKit.Near(street.Barriers[1].Transform.Position + new Vector3(0, 0, 0.8f), exitArm.Position);
    }

    [Fact]
    public void Ten_minutes_of_the_street_keep_every_car_apart_and_out_of_the_closed_crossing()
    {
        using var world = new GameWorld();
        var street = TestStreet.Build(world.Engine);
        var rules = StreetInvariants.Find(world.Engine);
        // Guards against an empty pass: with no cars or crossings found, the rules could never be
        // broken.
        Assert.Equal((6, 1, 1), (rules.CarCount, rules.CrossingCount, rules.TrainCount));

        var laps = new float[street.Cars.Count];
        var stops = 0;
        var closed = 0;
        for (var second = 0; second < 600; second++)
        {
            // Progress falls only when a car passes the end of the loop, so comparing it one
            // second apart counts a lap. Two laps within a second would count as one.
            var before = street.Cars.Select(c => c.progress).ToArray();
            rules.Run(world.Engine, 1f);
            for (var i = 0; i < laps.Length; i++)
            {
                if (street.Cars[i].progress < before[i]) laps[i]++;
            }
            // Sampled once a second, so the sum is in car-seconds: three cars standing for ten
            // seconds add 30.
            stops += street.Cars.Count(c => c.speed == 0f);
            if (street.Barriers[0].Level >= StreetInvariants.DownLevel) closed++;
        }
        // The street lived: every car went round many times, cars queued, the barriers closed in every cycle.
        Assert.All(laps, l => Assert.True(l >= 10, $"a car went round only {l} times"));
        Assert.True(stops > 100, $"cars stood only {stops} car-seconds");
        Assert.InRange(closed, 20 * 8, 20 * 10);
    }

    /// <summary>
    /// The zone tags leave out the car tag, so cars react to barriers and trains but not to each
    /// other, and one must run into another within ten minutes.
    /// </summary>
    [Fact]
    public void The_check_catches_cars_that_do_not_see_each_other()
    {
        using var world = new GameWorld();
        TestStreet.Build(world.Engine, zoneTags: [TestStreet.BarrierTag, StreetInvariants.TrainTag]);
        var rules = StreetInvariants.Find(world.Engine);
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => rules.Run(world.Engine, 600f));
        Assert.Contains("overlaps", failure.Message);
    }

    [Fact]
    public void The_check_catches_a_car_inside_the_closed_crossing()
    {
        using var world = new GameWorld();
        TestStreet.Build(world.Engine, zoneTags: [TestStreet.CarTag]);
        var rules = StreetInvariants.Find(world.Engine);
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => rules.Run(world.Engine, 600f));
        // The word "while" belongs to the message about a lowered barrier; the one about a train
        // says "with" instead.
        Assert.Contains("is inside Crossing/CrossingZone while", failure.Message);
    }

    [Fact]
    public void A_street_loaded_from_a_scene_file_drives_its_cars_apart_for_two_minutes()
    {
        var content = Directory.CreateTempSubdirectory("street-fixture");
        try
        {
            Directory.CreateDirectory(Path.Combine(content.FullName, "scenes"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Scenes", "StreetFixture.scene.json"), Path.Combine(content.FullName, "scenes", "StreetFixture.scene.json"));
            Engine.Logging.LogCapture log;
            // The world is declared inside this block and so is disposed before the log, which
            // means errors logged during shutdown are captured too. The log is read once more
            // after the block.
            using (log = Engine.Logging.LogCapture.Start())
            {
                using var world = new GameWorld(content: content.FullName);
                var engine = world.Engine;
                Assert.True(engine.Scenes.LoadSceneNow("StreetFixture"));
                var road = engine.FindObjectOfType<BezierSpline>()!;
                Assert.True(road.Loop);
                // Thirteen points are four curves: 3 * 4 + 1, the last repeating the first.
                Assert.Equal(13, road.ControlPointCount);

                var rules = StreetInvariants.Find(engine);
                Assert.Equal((3, 1, 0), (rules.CarCount, rules.CrossingCount, rules.TrainCount));
                var barrier = engine.FindObjectOfType<BarrierController>()!;
                rules.Run(engine, 60f);
                // The crossing has to be empty of cars at this moment, because the next frame
                // already counts the barrier as down.
                barrier.SetBarrierState(false, true, 90);
                rules.Run(engine, 60f);
                var cars = engine.FindObjectsOfType<NpcController>();
                // The closed arm holds the cars in a queue before it.
                Assert.All(cars, c => Assert.Equal(0f, c.speed));
                Assert.Contains("Short stoping vehicle", log.Messages);
            }
            Assert.Empty(log.Errors);
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }
}
