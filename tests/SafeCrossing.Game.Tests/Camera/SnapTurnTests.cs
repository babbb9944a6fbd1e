/*
 * Turns the head of a small headset rig by key and stick and reads back its yaw and the blink
 * image. The constructor prepares the rig for each test, since xUnit makes a new instance of the
 * class per test, and the tests then feed input and step frames. Yaw adds up within a test, so
 * each expected angle depends on the turns before it.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Tests.Camera;

/// <summary>
/// Comfort in the headset view: with snap turn on, a key press or a push of the stick turns the
/// head one 30° step with a short dark blink; off, they turn it smoothly as before.
/// </summary>
public sealed class SnapTurnTests : IDisposable
{
    private readonly GameWorld _world = new();
    private HeadTracker _head = null!;
    private SnapTurnFade _fade = null!;

    public SnapTurnTests()
    {
        // The builder runs when the scene loads, so the head and fade fields stay null until
        // LoadSceneNow below.
        _world.AddScene("Rig", e =>
        {
            var camera = new SceneObject(e, "MainCamera") { Tag = "MainCamera" };
            camera.AddComponent<RenderCamera>();
            camera.AddComponent<StereoRig>();
            _head = camera.AddComponent<HeadTracker>();
            var overlay = new SceneObject(e, "Overlay", camera.Transform);
            overlay.AddComponent<Canvas>();
            var blink = new SceneObject(e, "SnapFade", overlay.Transform).AddComponent<Image>();
            _fade = camera.AddComponent<SnapTurnFade>();
            _fade.fadeImage = blink;
        });
        // Start loads the Loader scene and its ApplicationController, which must exist before the
        // mode can be changed; the rig is then loaded with the headset mode already set.
        _world.Start().ChangeVRMode(VRMode.Cardboard, false);
        _world.Engine.Scenes.LoadSceneNow("Rig");
        _world.Step(3);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Press and release each get a frame, so that the next tap of the same key counts as a new
    /// press.
    /// </summary>
    private void Tap(Key key)
    {
        _world.Engine.Input.Feed.SetKey(key, true);
        _world.Step();
        _world.Engine.Input.Feed.SetKey(key, false);
        _world.Step();
    }

    [Fact]
    public void Each_press_or_push_turns_one_step_of_30_degrees_behind_a_short_blink()
    {
        GameSettings.SnapTurn = true;
        _world.Step();
        var feed = _world.Engine.Input.Feed;
        feed.SetKey(Key.Right, true);
        _world.Step();
        Assert.Equal(30f, _head.Yaw, 2);
        Assert.True(_fade.fadeImage!.SceneObject.ActiveSelf);
        Assert.True(_fade.fadeImage.Color.A > 0.85f, $"the blink starts at {_fade.fadeImage.Color.A}");
        // 0.1 s is 6 frames at 60 per second, by which time the blink must be partly faded.
        _world.StepSeconds(0.1f);
        Assert.InRange(_fade.Darkness, 0.3f, 0.6f);
        _world.StepSeconds(0.5f); // still held: no more steps, the view is clear
        feed.SetKey(Key.Right, false);
        Assert.Equal(30f, _head.Yaw, 2);
        Assert.False(_fade.fadeImage.SceneObject.ActiveSelf);

        Tap(Key.Left);
        Tap(Key.Left);
        Tap(Key.Left);
        // Three steps left from 30: 30 - 90 = -60.
        Assert.Equal(-60f, _head.Yaw, 2);
        feed.SetGamepadAxis(GamepadAxis.RightX, 0.9f);
        _world.Step(20);
        feed.SetGamepadAxis(GamepadAxis.RightX, 0f);
        _world.Step();
        // Twenty frames of holding the stick count as one push: -60 + 30 = -30.
        Assert.Equal(-30f, _head.Yaw, 2);
        for (var i = 0; i < 12; i++) Tap(Key.Right); // a whole turn round, in steps
        Assert.Equal(-30f, _head.Yaw, 2);
    }

    [Fact]
    public void Without_snap_turn_the_keys_turn_smoothly_and_nothing_blinks()
    {
        var feed = _world.Engine.Input.Feed;
        feed.SetKey(Key.Right, true);
        // 20 frames are a third of a second, so 30 degrees means a smooth turn of 90 degrees per
        // second.
        _world.Step(20);
        feed.SetKey(Key.Right, false);
        Assert.Equal(30f, _head.Yaw, 1);
        Assert.False(_fade.fadeImage!.SceneObject.ActiveSelf);

        // Switched on mid-level: the next press is a step.
        GameSettings.SnapTurn = true;
        _world.Step();
        Tap(Key.Right);
        Assert.Equal(60f, _head.Yaw, 1);
    }
}
