using System.Diagnostics;
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The first level, "01.village01", from the game's own content, run without a window: its track
/// teaches the lessons in order with lines that exist and are short in both languages, every
/// object used by gaze can be seen from where the player stands, and the crossing works as one.
/// </summary>
public sealed class VillageLevelTests : IDisposable
{
    private const string Scene = "01.village01";
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;
    private readonly GameWorld _world;
    private readonly KeyValueStore _store = new();
    private readonly long _loadMilliseconds;

    public VillageLevelTests()
    {
        _world = GameWorld.WithGameContent(_store);
        _engine = _world.Engine;
        _world.StartThroughLoader(Scene);
        var clock = Stopwatch.StartNew();
        StepUntil(() => _engine.Scenes.ActiveScene.Name == Scene && Track is not null, 600);
        _loadMilliseconds = clock.ElapsedMilliseconds;
        _engine.Step(GameWorld.Frame);
    }

    private LevelProgress Track => LevelController.Instance!.levelProgress!;

    private string[] Steps => Track.progressionObjects.Select(o => o!.Name).ToArray();

    [Fact]
    public void The_track_teaches_the_lessons_in_order_and_stores_level_one()
    {
        Assert.Equal(0, LevelController.Instance!.levelIndex);
        Assert.Equal(["SignA9", "PostG1b", "Signal", "Barriers", "Train", "Train", "Open", "SignalWest", "SignalEast", "Girl", "SignA9"], Steps);
        Assert.Equal([false, false, false, true, true, true, true, false, false, false, true], Track.shouldPlayAutomaticly);
        Assert.Empty(_log.Errors);
        Assert.True(_loadMilliseconds < 2000, $"the level took {_loadMilliseconds} ms to load from a cold start");
    }

    [Fact]
    public void Loaded_again_it_is_ready_within_half_a_second()
    {
        // The first load of a run also warms the runtime up; a level chosen in the menu loads warm.
        var clock = Stopwatch.StartNew();
        Assert.True(_engine.Scenes.LoadSceneNow(Scene));
        _engine.Step(GameWorld.Frame);
        clock.Stop();
        Assert.Equal(Scene, _engine.Scenes.ActiveScene.Name);
        Assert.True(clock.ElapsedMilliseconds < 500, $"the level took {clock.ElapsedMilliseconds} ms to load");
        Console.WriteLine($"01.village01 loaded again in {clock.ElapsedMilliseconds} ms");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Every_line_exists_in_both_languages_and_lasts_under_eight_seconds()
    {
        var lines = Track.localizationLectorAudio;
        Assert.Equal(Track.progressionObjects.Length, lines.Length);
        foreach (var line in lines)
        {
            Assert.NotNull(line);
            foreach (var (clip, text) in new[] { (line.valuePL, line.textPL), (line.valueEN, line.textEN) })
            {
                Assert.False(string.IsNullOrWhiteSpace(text));
                Assert.True(clip is { Length: > 1f and < 8f }, $"'{text}' lasts {clip?.Length:0.00} s");
            }
        }
        // The Polish and English words differ: neither language was left as a copy of the other.
        Assert.All(lines, l => Assert.NotEqual(l!.textPL, l.textEN));
    }

    /// <summary>The objects used by gaze and their turns from the start view (yaw 0), positive to the right, as the scene's head comment gives them.</summary>
    private static readonly (string Name, float Turn)[] Turns =
    [
        ("SignA9", -21.8f),
        ("PostG1b", -9.5f),
        ("Signal", -4.7f),
        ("SignalWest", -64.9f),
        ("SignalEast", 52f),
        ("Girl", -1.1f),
        ("Windmill", 74.9f),
    ];

    [Fact]
    public void Each_object_used_by_gaze_is_met_first_by_a_level_look_at_its_turn()
    {
        var eye = CameraCache.Main!.Transform.Position;
        var gazed = Enumerable.Range(0, Steps.Length).Where(p => p == 0 || !Track.shouldPlayAutomaticly[p]).Select(p => Steps[p]).Distinct().Append("Windmill");
        Assert.Equal(Turns.Select(t => t.Name).Order(), gazed.Order());
        foreach (var (name, turn) in Turns)
        {
            // As in play: of the track's objects only the current one's box is on.
            foreach (var o in Track.progressionObjects) o!.SetColliderEnabled(o.Name == name);
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, turn, 0));
            var hits = _engine.Physics.Raycast(new Ray(eye, direction), out var hit, 500f, ~(1 << 2));
            Assert.True(hits && hit.Collider.SceneObject.Name == name, $"{name} at {turn} degrees: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
    }

    [Fact]
    public void Played_through_the_crossing_closes_for_the_train_holds_the_cars_and_opens_after_it()
    {
        var player = AutoPlayer.Attach(_engine);
        var train = _engine.FindObjectsOfType<SplineWalker>().Single(w => w.Name == "Train");
        var arms = _engine.FindObjectsOfType<BarrierController>();
        var lights = _engine.FindObjectsOfType<RailwayLightController>();
        // The cars that drive the street; the parked tractor has its driver switched off.
        var cars = _engine.FindObjectsOfType<NpcController>().Where(c => c.Enabled).ToList();
        Assert.Equal((2, 2, 6), (arms.Count, lights.Count, cars.Count));
        var girl = _engine.FindObjectsOfType<InteractableObject>().Single(o => o.Name == "Girl").Transform;
        var girlStart = girl.Position;
        float trainSeen = 0, stoodAtTheLine = 0;
        var crossedWhileClosed = new List<string>();
        for (var frame = 0; frame < 60 * 200 && !player.IsFinished; frame++)
        {
            _engine.Step(GameWorld.Frame);
            // The train's 59 m from the locomotive's front back to its last buffers, over the road.
            var front = train.Transform.Position.X + 9f;
            if (front > -4f && front - 59f < 8f)
            {
                trainSeen += GameWorld.Frame;
                Assert.All(arms, a => Assert.Equal(BarrierController.DownAngle, a.Level, 1));
                Assert.All(lights, l => Assert.True(l.lightsActivated));
            }
            if (lights[0].lightsActivated)
            {
                stoodAtTheLine += cars.Count(c => c.speed == 0f) * GameWorld.Frame;
                // Nobody drives onto the track once the arms have started down.
                foreach (var car in cars.Where(c => arms[0].Level > 0f && MathF.Abs(c.Transform.Position.Z) < 1.7f && c.speed > 0f)) crossedWhileClosed.Add($"{car.Name} at frame {frame}");
            }
        }
        Assert.Equal(AutoPlayOutcome.Succeeded, player.Outcome);
        Assert.InRange(trainSeen, 3f, 6f);
        Assert.True(stoodAtTheLine > 10f, $"the cars stood {stoodAtTheLine:0.0} car-seconds at the closed crossing");
        Assert.Empty(crossedWhileClosed.Take(1));
        Assert.All(arms, a => Assert.Equal(0f, a.Level, 1));
        Assert.All(lights, l => Assert.False(l.lightsActivated));
        Assert.True(girl.Position.Z > 5f, $"the girl did not cross: she is at {girl.Position}, from {girlStart}");
        Assert.Equal("1.0.0.0.0.0.0.0.0.0.", _store.GetString(SaveData.levelsCompletedKey));
        Assert.Empty(_log.Errors);
    }

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    private void StepUntil(Func<bool> condition, int frames, string? what = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            _engine.Step(GameWorld.Frame);
        }
        Assert.Fail($"not reached in {frames} frames: {what ?? "condition"}\n{string.Join('\n', _log.Messages)}");
    }
}
