using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The first level in the headset view, played to its end without the player moving: the level's
/// steps, the train, the barriers and the end sign never move or turn the player's head.
/// </summary>
public sealed class HeadsetComfortTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    public HeadsetComfortTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentFolder.Root, Seed = 1, Store = new KeyValueStore(), StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
        StartupRequest.FirstScene = "01.village01";
        StartupRequest.SkipHold = true;
        StartupRequest.StartInHeadset = true;
        Assert.True(_engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
        for (var i = 0; i < 600 && (_engine.Scenes.ActiveScene.Name != "01.village01" || LevelController.Instance?.levelProgress is null); i++) _engine.Step(GameWorld.Frame);
        _engine.Step(GameWorld.Frame);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    [Fact]
    public void Played_through_with_the_head_held_still_the_view_never_moves()
    {
        Assert.True(_engine.Vr.IsStereoActive);
        var head = CameraCache.Main!.Transform;
        var (at, facing) = (head.Position, head.Rotation);
        var track = LevelController.Instance!.levelProgress!;
        var steps = track.progressionObjects.Length;
        var mover = _engine.FindObjectOfType<PlayerMover>();
        var place = mover?.Place;
        // The head stays still here, so whatever it faces counts as the looks a question asks for.
        foreach (var look in _engine.FindObjectsOfType<LookCheck>()) look.withinDegrees = 180f;
        var worst = 0f;
        for (var frame = 0; frame < 60 * 240 && track.CurrentProgress < steps; frame++)
        {
            // Each step the player would choose is chosen for them, without a look; each question answered safely.
            if (track.StandingDecision is { IsAsking: true } question && InteractableObject.currentActiveObject is null)
            {
                question.Choose(question.Answers.First(a => a.safe));
            }
            else if (InteractableObject.currentActiveObject is null && !track.InteractionsBlocked() && !track.shouldPlayAutomaticly[track.CurrentProgress])
            {
                track.progressionObjects[track.CurrentProgress]!.ActivateObjectManualy(0f);
            }
            _engine.Step(GameWorld.Frame);
            // The level's own moves to a nearer place are jumps in the dark; the view may move at nothing else.
            if (mover?.Place != place)
            {
                place = mover?.Place;
                at = head.Position;
            }
            worst = Math.Max(worst, Math.Max(Vector3.Distance(head.Position, at), 1f - MathF.Abs(Quaternion.Dot(head.Rotation, facing))));
        }
        Assert.Equal(steps, track.CurrentProgress);
        Assert.Equal(0f, worst);
        Assert.Empty(_log.Errors);
    }
}
