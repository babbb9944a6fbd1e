using System.Diagnostics;
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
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
    private readonly Engine.Engine _engine;
    private readonly KeyValueStore _store = new();
    private readonly long _loadMilliseconds;

    public VillageLevelTests()
    {
        GameStatics.ResetAll();
        _engine = new Engine.Engine(new EngineOptions { ContentRoot = ContentFolder.Root, Seed = 1, Store = _store, VrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        Engine.Engine.Current = _engine;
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
        Assert.Equal(["SignA9", "PostG1b", "Signal", "Barriers", "Train", "Train", "Open", "SignalWest", "SignalEast", "Girl", "SignA9"], Steps);
        Assert.Equal([false, false, false, true, true, true, true, false, false, false, true], Track.shouldPlayAutomaticly);
        Assert.Empty(_log.Errors);
        Assert.True(_loadMilliseconds < 2000, $"the level took {_loadMilliseconds} ms to load");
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

    [Fact]
    public void Each_object_used_by_gaze_is_the_first_thing_the_gaze_meets_from_the_players_place()
    {
        var eye = CameraCache.Main!.Transform.Position;
        var gazed = Enumerable.Range(0, Steps.Length).Where(p => p == 0 || !Track.shouldPlayAutomaticly[p]).Select(p => Track.progressionObjects[p]!).Distinct().ToList();
        gazed.Add(_engine.FindObjectsOfType<InteractableObject>().Single(o => o.Name == "Windmill"));
        Assert.Equal(7, gazed.Count);
        foreach (var target in gazed)
        {
            // As in play: only the current track object's box is on.
            foreach (var o in Track.progressionObjects) o!.SetColliderEnabled(o == target);
            var box = target.Collider!;
            var centre = box.Transform.TransformPoint(box.Center);
            var hits = _engine.Physics.Raycast(new Ray(eye, centre - eye), out var hit, 500f, ~(1 << 2));
            Assert.True(hits && hit.Collider == box, $"{target.Name}: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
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
