using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Paths;

namespace SafeCrossing.Game.Tests.Scenes;

/// <summary>
/// The game's own "Street" scene, loaded from the content folder and run headless at a fixed
/// frame time: the street's safety rules hold on every frame, and the street really lives.
/// </summary>
public sealed class StreetSceneTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly LogCapture _log = LogCapture.Start();
    private readonly Engine.Engine _engine;

    public StreetSceneTests()
    {
        GameStatics.ResetAll();
        _engine = new Engine.Engine(new EngineOptions { ContentRoot = ContentRoot(), Seed = 5, Store = new KeyValueStore() });
        Engine.Engine.Current = _engine;
        GameContent.Register(_engine);
        Assert.True(_engine.Scenes.LoadSceneNow("Street"), string.Join("\n", _log.Errors));
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    [Fact]
    public void Ten_minutes_of_the_street_keep_every_vehicle_apart_and_out_of_the_closed_crossing_while_they_queue_and_drive_on()
    {
        var rules = StreetInvariants.Find(_engine);
        Assert.True(rules.CarCount >= 30, $"{rules.CarCount} vehicles");
        Assert.Equal((1, 1), (rules.CrossingCount, rules.TrainCount));
        var cars = _engine.FindObjectsOfType<NpcController>().ToList();
        var cycle = _engine.FindObjectOfType<CrossingCycle>()!;
        var zone = _engine.FindObjectsOfType<Engine.Physics.BoxCollider>().Single(b => b.SceneObject.Name == StreetInvariants.CrossingZoneName);
        var train = _engine.FindObjectsOfType<Engine.Physics.BoxCollider>().Single(b => b.SceneObject.CompareTag(StreetInvariants.TrainTag));

        var laps = new int[cars.Count];
        var stood = new bool[cars.Count];
        var lastProgress = cars.Select(c => c.progress).ToArray();
        var trainsThrough = 0;
        var trainInside = false;
        var mostQueued = 0;
        var halfSpeedSeen = false;
        for (var frame = 0; frame < 10 * 60 * 60; frame++)
        {
            _engine.Step(Frame);
            if (rules.Violation() is { } problem) Assert.Fail($"at {_engine.Time.Time:0.00} s: {problem}; " + string.Join(", ", cars.Where(c => problem.Contains(c.Name + " ")).Select(c => $"{c.Name} {c.Transform.Position} {c.speed / c.maxSpeed}")));
            var queued = 0;
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                if (car.progress < lastProgress[i] - 0.5f) laps[i]++;
                lastProgress[i] = car.progress;
                if (car.speed == 0f)
                {
                    stood[i] = true;
                    queued++;
                }
                if (car.currentSpeedFraction == NpcController.HalfSpeed) halfSpeedSeen = true;
            }
            mostQueued = Math.Max(mostQueued, queued);
            var inside = train.Intersects(zone);
            if (inside && !trainInside)
            {
                trainsThrough++;
                Assert.Equal(CrossingPhase.Closed, cycle.Phase);
            }
            trainInside = inside;
        }

        // The street lived: a train every 75 s, every vehicle stood in a queue and went round
        // and round, some drove at half speed behind others.
        Assert.InRange(trainsThrough, 7, 8);
        Assert.All(stood, s => Assert.True(s, "a vehicle never stood"));
        Assert.All(laps, l => Assert.True(l >= 2, $"a vehicle went round only {l} times"));
        Assert.True(laps.Sum() >= 3 * laps.Length, $"the vehicles went round only {laps.Sum()} times in all: {string.Join(", ", laps)}");
        Assert.True(mostQueued >= 12, $"at most {mostQueued} vehicles stood at once");
        Assert.True(halfSpeedSeen, "no vehicle ever drove at half speed");
        Assert.Empty(_log.Errors);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Without_the_stop_lines_the_check_catches_a_vehicle_in_the_closing_crossing()
    {
        var cycle = _engine.FindObjectOfType<CrossingCycle>()!;
        foreach (var line in cycle.stopLines) line!.Destroy();
        cycle.stopLines = [];
        var rules = StreetInvariants.Find(_engine);
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => rules.Run(_engine, 600f));
        Assert.Contains("is inside Crossing/CrossingZone while", failure.Message);
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }
}
