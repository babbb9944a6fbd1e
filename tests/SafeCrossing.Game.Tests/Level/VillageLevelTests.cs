using System.Diagnostics;
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The first level, "01.village01", from the game's own content, run without a window: its track
/// teaches the lessons in order with lines that exist and are short in both languages, every
/// object used by gaze can be seen from the place the player stands at for it, what each line
/// names fills a fair part of the view as the line starts, and the crossing works as one.
/// </summary>
public sealed class VillageLevelTests : IDisposable
{
    private const string Scene = "01.village01";
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;
    private readonly KeyValueStore _store = new();
    private readonly long _loadMilliseconds;

    public VillageLevelTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentFolder.Root, Seed = 1, Store = _store, StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
        StartupRequest.FirstScene = Scene;
        StartupRequest.SkipHold = true;
        Assert.True(_engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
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
        Assert.Equal(["SignA9", "PostG1b", "Signal", "Barriers", "RoundQuestion", "Train", "Train", "Open", "GoQuestion", "Girl", "SignA9"], Steps);
        Assert.Equal([false, false, false, true, true, true, true, true, true, false, true], Track.shouldPlayAutomaticly);
        // The two questions of its lessons: wait or go round the barriers; go at once or look both ways first.
        var questions = _engine.FindObjectsOfType<Decision>(includeInactive: true).ToDictionary(d => d.SceneObject.Name);
        Assert.Equal(["barriers-down", "lamps-dark"], new[] { questions["RoundQuestion"].id, questions["GoQuestion"].id });
        Assert.Equal([("wait", true, false), ("go-round", false, false)], questions["RoundQuestion"].Answers.Select(a => (a.id, a.safe, a.requiresLook)));
        Assert.Equal([("go-now", false, false), ("looked", true, true)], questions["GoQuestion"].Answers.Select(a => (a.id, a.safe, a.requiresLook)));
        Assert.Null(questions["RoundQuestion"].lookCheck);
        Assert.Equal("crossing", questions["GoQuestion"].lookCheck!.id);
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
        Assert.Equal(Track.progressionObjects.Length, Track.localizationLectorAudio.Length);
        var look = _engine.FindObjectOfType<LookCheck>()!;
        var lines = Track.localizationLectorAudio
            .Concat(_engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true).Select(a => a.line))
            .Concat([look.missedLeftLine, look.missedRightLine, look.missedBothLine]).ToList();
        Assert.Equal(Track.progressionObjects.Length + 4 + 3, lines.Count);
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

    // The player's places (x, z); before the table that uses them, which is filled in the order written.
    private static readonly Vector2 Start = new(6.6f, -28f), Posts = new(6.6f, -20f), Crossing = new(5.7f, -8.5f);

    /// <summary>The objects used by gaze, the place the player stands at for each, and its turn from the north (yaw 0), positive to the right, as the scene's head comment gives them.</summary>
    private static readonly (string Name, Vector2 Place, float Turn)[] Turns =
    [
        ("SignA9", Start, -27f),
        ("PostG1b", Posts, -33.9f),
        ("Signal", Crossing, -12.8f),
        ("Girl", Crossing, 20.8f),
        ("Windmill", Start, 76.5f),
        ("Windmill", Crossing, 108.5f),
    ];

    [Fact]
    public void Each_object_used_by_gaze_is_met_first_by_a_level_look_at_its_turn_from_its_place()
    {
        var rig = _engine.FindObjectsOfType<CamerasManager>().Single().Transform;
        var gazed = Enumerable.Range(0, Steps.Length).Where(p => p == 0 || !Track.shouldPlayAutomaticly[p]).Select(p => Steps[p]).Distinct().Append("Windmill");
        Assert.Equal(Turns.Select(t => t.Name).Distinct().Order(), gazed.Order());
        Assert.Equal(Start, new Vector2(rig.Position.X, rig.Position.Z));
        foreach (var (name, place, turn) in Turns)
        {
            rig.Position = new Vector3(place.X, 0, place.Y);
            var eye = CameraCache.Main!.Transform.Position;
            // As in play: of the track's objects only the current one's box is on.
            foreach (var o in Track.progressionObjects) o!.SetColliderEnabled(o.Name == name);
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, turn, 0));
            var hits = _engine.Physics.Raycast(new Ray(eye, direction), out var hit, 500f, ~(1 << 2));
            Assert.True(hits && hit.Collider.SceneObject.Name == name, $"{name} at {turn} degrees from {place}: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
        // The answers stand low at the crossing place, at their turns: the gaze on each meets it first.
        rig.Position = new Vector3(Crossing.X, 0, Crossing.Y);
        foreach (var o in Track.progressionObjects) o!.SetColliderEnabled(false);
        foreach (var (name, turn) in AnswerTurns)
        {
            var answer = _engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true).Single(a => a.SceneObject.Name == name);
            answer.SceneObject.SetActive(true);
            var eye = CameraCache.Main!.Transform.Position;
            var box = answer.SceneObject.GetComponent<BoxCollider>()!;
            var to = box.Bounds.Center - eye;
            Assert.Equal(turn, MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg, 1f);
            var hits = _engine.Physics.Raycast(new Ray(eye, to), out var hit, 500f, ~(1 << 2));
            Assert.True(hits && hit.Collider == box, $"{name} at {turn} degrees: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
            answer.SceneObject.SetActive(false);
        }
    }

    /// <summary>The answers of the two questions and their turns from the crossing place, as the scene's head comment gives them.</summary>
    private static readonly (string Name, float Turn)[] AnswerTurns = [("Wait", -30f), ("GoRound", 50f), ("GoNow", -40f), ("LookedGo", 40f)];

    [Fact]
    public void Played_through_each_line_starts_with_what_it_names_filling_a_fair_part_of_the_view_in_both_presentations()
    {
        // What each step's line names: its own object, but the summary speaks of the barriers,
        // and the train's first line of a train that is heard and not yet seen.
        var named = Steps;
        named[10] = "Barriers";
        // A question's step is used once it has been answered safely: its answers are measured
        // instead, each as the gaze comes to rest on it (they stand round the player, to be turned to).
        var questionSteps = new[] { 4, 8 };
        var answers = _engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true).ToList();
        var boxes = _engine.FindObjectsOfType<BoxCollider>().Where(c => named.Contains(c.Name) && c.SceneObject.GetComponent<InteractableObject>() is not null)
            .ToDictionary(c => c.Name);
        var track = Track;
        var player = AutoPlayer.Attach(_engine);
        var mover = _engine.FindObjectsOfType<PlayerMover>().Single();
        var seen = new List<string>();
        var measured = new HashSet<DecisionAnswer>();
        var used = 0;
        // The standard view (60 degrees high, 16:9) and one eye of the headset view (80 degrees high, half of 16:9).
        (float, float) Shares(Transform eye, Bounds box) => ViewShare.InBothViews(eye, box);
        for (var frame = 0; frame < 60 * 200 && !player.IsFinished; frame++)
        {
            _engine.Step(GameWorld.Frame);
            foreach (var a in answers.Where(a => a.Interactable is { IsGazeOver: true } && measured.Add(a)))
            {
                var (s, h) = Shares(CameraCache.Main!.Transform, a.SceneObject.GetComponent<BoxCollider>()!.Bounds);
                seen.Add($"answer '{a.SceneObject.Name}': covers {s:P1} of the standard view, {h:P1} of the headset's");
                Assert.True(s >= ViewShare.Fair && h >= ViewShare.Fair, seen[^1]);
            }
            if (track.CurrentProgress == used) continue;
            var step = used++;
            if (questionSteps.Contains(step)) continue;
            var eye = CameraCache.Main!.Transform;
            var (standard, headset) = Shares(eye, boxes[named[step]].Bounds);
            seen.Add($"step {step + 1} '{Steps[step]}' at {mover.Place?.SceneObject.Name ?? "the start"}: {named[step]} covers {standard:P1} of the standard view, {headset:P1} of the headset's");
            if (step == 5) Assert.True(standard == 0f && headset == 0f, seen[^1]);
            else Assert.True(standard >= ViewShare.Fair && headset >= ViewShare.Fair, seen[^1]);
        }
        Console.WriteLine(string.Join('\n', seen));
        Assert.Equal(AutoPlayOutcome.Succeeded, player.Outcome);
        // Every step but the questions, and at least the safe answer of each (others the gaze passed over too).
        Assert.True(named.Length - questionSteps.Length == seen.Count(l => l.StartsWith("step ", StringComparison.Ordinal)), string.Join("\n", seen));
        Assert.Contains(seen, l => l.StartsWith("answer 'Wait'", StringComparison.Ordinal));
        Assert.Contains(seen, l => l.StartsWith("answer 'LookedGo'", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_player_is_taken_on_between_steps_in_the_dark_never_gliding()
    {
        var track = Track;
        var rig = _engine.FindObjectsOfType<CamerasManager>().Single().Transform;
        var fade = _engine.FindObjectsOfType<VRCameraFade>().Single();
        var player = AutoPlayer.Attach(_engine);
        var place = rig.Position;
        var moves = new List<string>();
        var darkFrames = 0;
        for (var frame = 0; frame < 60 * 60 && track.CurrentProgress < 3; frame++)
        {
            _engine.Step(GameWorld.Frame);
            var dark = fade.m_FadeImage!.Color.A;
            if (dark > 0f && frame > 90) darkFrames++;
            if (rig.Position == place) continue;
            // One jump, in the dark, once the step that asked has said its line.
            Assert.Equal(1f, dark);
            Assert.Null(InteractableObject.currentActiveObject);
            moves.Add($"({rig.Position.X}, {rig.Position.Z}) after step {track.CurrentProgress}");
            place = rig.Position;
        }
        Assert.Equal(["(6.6, -20) after step 1", "(5.7, -8.5) after step 2"], moves);
        // Each fade out and in takes 0.3 s: two moves darken the view for about 1.2 s in all.
        Assert.InRange(darkFrames * GameWorld.Frame, 1f, 1.5f);
        Assert.Equal(0f, fade.m_FadeImage!.Color.A);
        Assert.Empty(_log.Errors);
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
        Assert.Equal((4, 2, 6), (arms.Count, lights.Count, cars.Count));
        var girl = _engine.FindObjectsOfType<InteractableObject>().Single(o => o.Name == "Girl").Transform;
        var girlStart = girl.Position;
        float trainSeen = 0, stoodAtTheLine = 0;
        var crossedWhileClosed = new List<string>();
        for (var frame = 0; frame < 60 * 200 && !player.IsFinished; frame++)
        {
            _engine.Step(GameWorld.Frame);
            // The train's 59 m from the locomotive's front back to its last buffers, over the road and the pavement.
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
        Assert.InRange(trainSeen, 2f, 4f);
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
        _engine.Shutdown();
        GameStatics.ResetAll();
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
