using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The fourth level, "04.przedmiescia02", played by the autoplayer without a window: as the first
/// question is asked the first train has left the road and the second is hidden behind it or lost in
/// the haze, then comes into sight behind it within a few seconds; the lamps flash for as long as
/// either train is on the road or the question stands, and go dark only once both have gone.
/// </summary>
public sealed class TwoTracksLevelTests : IDisposable
{
    private const string Scene = "04.przedmiescia02";
    /// <summary>The road and the east pavement, across the tracks.</summary>
    private const float RoadWest = -3f, RoadEast = 7.2f;
    private readonly LogCapture _log = LogCapture.Start();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_train_is_hidden_behind_the_first_as_the_question_comes_and_the_lamps_stay_on_until_both_have_gone(bool careless)
    {
        using var scene = new PlayedScene(Scene);
        scene.Player!.Careless = careless;
        var engine = scene.Engine;
        var first = Box(engine, "Train");
        var second = Box(engine, "SecondTrain");
        var lamps = engine.FindObjectsOfType<RailwayLightController>().ToList();
        var question = engine.FindObjectsOfType<Decision>().Single(d => d.id == "second-train");
        var track = LevelController.Instance!.levelProgress!;
        var darkStep = track.progressionObjects[5]!;
        var haze = engine.FindObjectOfType<SceneLighting>()!.FogEnd;
        double? asked = null, seen = null, dark = null;
        var faults = new List<string>();

        for (var frame = 0; frame < 60 * 300 && !scene.Player.IsFinished; frame++)
        {
            engine.Step(GameWorld.Frame);
            var now = engine.Time.Time;
            var lit = lamps.All(l => l.lightsActivated);
            if (lamps.Any(l => l.lightsActivated) != lit) faults.Add($"at {now:0.0} s the two signals differ");
            if (question.IsStanding && !lit) faults.Add($"at {now:0.0} s the question stands with the lamps dark");
            var onRoad = Crosses(first) || Crosses(second);
            if (onRoad && !lit && asked is not null) faults.Add($"at {now:0.0} s a train is on the road with the lamps dark");
            if (darkStep.EverActivated && lit) faults.Add($"at {now:0.0} s the lamps are still on after the step that says they are dark");
            if (asked is null && question.IsAsking)
            {
                asked = now;
                if (Crosses(first)) faults.Add("the first train is still on the road as the question is asked");
                if (InSight(engine, second, haze)) faults.Add("the second train is in plain sight as the question is asked");
            }
            if (asked is not null && seen is null && InSight(engine, second, haze)) seen = now;
            if (asked is not null && dark is null && !lit)
            {
                dark = now;
                if (second.Bounds.Max.X > RoadWest) faults.Add("the lamps went dark before the second train had left the road");
            }
        }

        Console.WriteLine($"careless {careless}: asked at {asked:0.0} s, the second train seen at {seen:0.0} s, the lamps dark at {dark:0.0} s; {string.Join(", ", _log.Messages.Where(m => m.Contains("Decision")))}");
        Assert.True(scene.Player.IsFinished, "the level did not come to its end");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        Assert.NotNull(asked);
        Assert.NotNull(dark);
        Assert.True(seen is not null && seen - asked <= 8, $"the second train came into sight {seen - asked:0.0} s after the question, 8 s at most");
        Assert.Empty(_log.Errors);
    }

    private static BoxCollider Box(GameEngine engine, string name) =>
        engine.Scenes.ActiveScene.Roots.Single(o => o.Name == name).GetComponent<BoxCollider>()!;

    private static bool Crosses(BoxCollider train) => train.Bounds.Max.X > RoadWest && train.Bounds.Min.X < RoadEast;

    /// <summary>Some part of the train's side, nearer than the haze's end, is met first by a look from the player's eyes.</summary>
    private static bool InSight(GameEngine engine, BoxCollider train, float haze)
    {
        var eye = CameraCache.Main!.Transform.Position;
        var b = train.Bounds;
        for (var x = b.Min.X; x <= b.Max.X; x += 2f)
        {
            var point = new Vector3(x, b.Center.Y, b.Center.Z);
            var to = point - eye;
            if (to.Length() > haze) continue;
            if (engine.Physics.Raycast(new Ray(eye, Vector3.Normalize(to)), out var hit, haze, ~(1 << LayerTable.IgnoreRaycastLayer)) && hit.Collider == train) return true;
        }
        return false;
    }

    public void Dispose() => _log.Dispose();
}
