using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Ui;
using EngineMouse = SafeCrossing.Engine.Input.MouseButton;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The practice level from the game's own content, run without a window: its objects stand at
/// the turns its file promises (which the window tests rely on), and it plays to its end with
/// nothing but drags and resting gazes.
/// </summary>
public sealed class PracticeLevelTests : IDisposable
{
    private const float StartYaw = 90f;

    private readonly LogCapture _log = LogCapture.Start();
    private readonly Engine.Engine _engine;

    public PracticeLevelTests()
    {
        GameStatics.ResetAll();
        _engine = new Engine.Engine(new EngineOptions { ContentRoot = ContentRoot(), Seed = 1, Store = new KeyValueStore(), VrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        Engine.Engine.Current = _engine;
        GameContent.Register(_engine);
        StartupRequest.FirstScene = "Practice";
        StartupRequest.SkipHold = true;
        Assert.True(_engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
        StepUntil(() => _engine.Scenes.ActiveScene.Name == "Practice" && Track is not null, 600);
        _engine.Step(GameWorld.Frame);
    }

    /// <summary>The objects used by gaze and their turns from the start view, positive to the right.</summary>
    private static readonly (string Name, float Turn)[] Turns =
    [
        ("Cross", 0f),
        ("Lights", -50f),
        ("Signal", -75f),
        ("Windmill", 40f),
        ("Board", 90f),
    ];

    private LevelProgress? Track => LevelController.Instance?.levelProgress;

    private Transform Camera => CameraCache.Main!.Transform;

    [Fact]
    public void Each_object_is_the_first_thing_the_gaze_meets_at_its_turn_from_the_start_view()
    {
        foreach (var o in _engine.FindObjectsOfType<InteractableObject>()) o.SetColliderEnabled(true);
        foreach (var (name, turn) in Turns)
        {
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, StartYaw + turn, 0));
            var hits = _engine.Physics.Raycast(new Ray(Camera.Position, direction), out var hit, 500f);
            Assert.True(hits && hit.Collider.SceneObject.Name == name, $"{name} at {turn} degrees: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
    }

    [Fact]
    public void The_interface_shows_the_standard_controls_and_has_its_message_fade_and_headset_buttons_at_hand()
    {
        var ui = IngameUIController.Instance!;
        Assert.All(ui.nonVrObjects, o => Assert.True(o!.ActiveInHierarchy, o.Name));
        Assert.All(ui.vrObjects, o => Assert.False(o!.ActiveSelf, o.Name));
        Assert.False(ui.textVrIncompatibleDevice!.SceneObject.ActiveSelf);
        Assert.Same(_engine.FindObjectOfType<VRCameraFade>(), ui.cameraFade);
        var buttons = ui.vrObjects[0]!.Transform.Children.Select(c => c.SceneObject.GetComponent<VRButton>()!.type).ToList();
        Assert.Equal([VRButton.VRButtonType.Back, VRButton.VRButtonType.ChangeMode], buttons);

        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        Assert.All(ui.vrObjects, o => Assert.True(o!.ActiveInHierarchy, o.Name));
        Assert.All(ui.nonVrObjects, o => Assert.False(o!.ActiveSelf, o.Name));
    }

    [Fact]
    public void The_level_plays_to_its_end_by_drags_and_rests_and_stores_nothing()
    {
        Assert.Equal(StartYaw, Rotations.ToEuler(Camera.Rotation).Y, 1);
        Assert.Equal(new Vector2(StartYaw, 0), _engine.FindObjectOfType<MobileCameraController>()!.Angle);
        // The cross stands straight ahead: resting there is enough.
        WaitFor("Track step 1 of 6 used: 'Cross'", 5f);
        var facing = 0f;
        foreach (var (name, step) in new[] { ("Lights", 2), ("Signal", 4), ("Windmill", 5) })
        {
            var turn = Turns.Single(t => t.Name == name).Turn;
            Drag(turn - facing);
            facing = turn;
            WaitFor($"Track step {step} of 6 used: '{name}'", 30f);
        }
        Assert.Contains("Track step 3 of 6 used: 'Barrier'", _log.Messages);

        WaitFor("Track step 6 of 6 used: 'Train'", 15f);
        Assert.Contains("Level 'Practice' completed; it is not one of the ten levels, so nothing is stored", _log.Messages);
        WaitFor("Track done: the end sign is up", 20f);
        Assert.DoesNotContain(ApplicationController.Instance!.LevelsProgress, done => done);
        Assert.Empty(_log.Errors);

        var sign = Track!.EndLevelSign!;
        Assert.True(sign.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(-4.76f, 0, -11.99f), sign.Position, new Vector3Comparer(0.05f));
        // Its +Z points away from the player, so its readable -Z face is towards the player.
        var away = sign.Position - Camera.Position;
        away.Y = 0;
        Assert.True(Vector3.Dot(sign.Forward, Vector3.Normalize(away)) > 0.99f);
        StepSeconds(FireworksController.MaxDelay + 0.1f);
        Assert.All(_engine.FindObjectOfType<FireworksController>()!.fireworks, f => Assert.True(f!.SceneObject.ActiveSelf));
    }

    /// <summary>A drag across the middle of the screen that turns the view by the given degrees.</summary>
    private void Drag(float degrees)
    {
        var look = _engine.FindObjectOfType<MobileCameraController>()!;
        var pixels = (int)MathF.Round(degrees * _engine.Display.Width / (look.mouseSpeedX * 180f));
        var feed = _engine.Input.Feed;
        var from = new Vector2(_engine.Display.Width / 2f - pixels / 2f, _engine.Display.Height / 2f);
        feed.SetMousePosition(from);
        feed.SetMouseButton(EngineMouse.Left, true);
        _engine.Step(GameWorld.Frame);
        for (var i = 1; i <= 12; i++)
        {
            feed.SetMousePosition(from + new Vector2(pixels * i / 12f, 0));
            _engine.Step(GameWorld.Frame);
        }
        feed.SetMouseButton(EngineMouse.Left, false);
        _engine.Step(GameWorld.Frame);
    }

    private void WaitFor(string line, float seconds) => StepUntil(() => _log.Contains(line), (int)(seconds * 60), line);

    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < seconds * 60; i++) _engine.Step(GameWorld.Frame);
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

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
