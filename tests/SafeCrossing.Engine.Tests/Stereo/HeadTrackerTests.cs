/*
 * Checks how HeadTracker turns the camera in the headset view from mouse, arrow keys and right
 * stick, smoothly or in snap steps, and that it rests in the standard view. Rig builds an engine
 * with one stereo device and a camera that carries the tracker. The tests then put input into
 * engine.Input.Feed and call Step, because input takes effect only when a frame runs. Yaw and
 * pitch are in degrees and carry over from one assertion to the next, so the order of the steps
 * matters.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Tests.Stereo;

public class HeadTrackerTests
{
    private const float Frame = 1f / 60;

    private const string Headset = "cardboard";

    /// <summary>
    /// The device is only requested here; the step at the end makes it active, so a test receives a
    /// tracker that already responds.
    /// </summary>
    private static (GameEngine Engine, HeadTracker Tracker) Rig(bool stereo)
    {
        var engine = new GameEngine(new EngineOptions { StereoVrDevices = [Headset] });
        engine.Vr.Enabled = true;
        engine.Vr.LoadDeviceByName(stereo ? Headset : "None");
        var head = new SceneObject(engine, "Main Camera");
        head.AddComponent<StereoRig>();
        var tracker = head.AddComponent<HeadTracker>();
        engine.Step(Frame); // the device loads and the pointer is asked for
        return (engine, tracker);
    }

    [Fact]
    public void Mouse_motion_turns_the_head_about_world_up_and_tilts_it_short_of_straight_up_and_down()
    {
        var (engine, tracker) = Rig(stereo: true);
        var head = tracker.Transform;
        Assert.True(engine.Input.WantsPointerCaptured);

        // 200 x 0.15 = 30 degrees of yaw and 100 x 0.15 = 15 of pitch. Positive pitch looks down.
        engine.Input.Feed.AddMouseMotion(new Vector2(200, 100)); // right and down, 0.15 degrees a pixel
        engine.Step(Frame);
        Assert.Equal(30f, tracker.Yaw, 3);
        Assert.Equal(15f, tracker.Pitch, 3);
        StereoRigTests.AssertClose(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(15, 30, 0)), head.Forward);
        Assert.True(head.Forward.X > 0 && head.Forward.Y < 0); // a move to the right looks right, down looks down

        // -2000 x 0.15 = -300, which would take the pitch from 15 to -285; it stops at -85.
        engine.Input.Feed.AddMouseMotion(new Vector2(0, -2000));
        engine.Step(Frame);
        Assert.Equal(-85f, tracker.Pitch, 3);
        Assert.Equal(30f, tracker.Yaw, 3);
        // Straight back from the limit at once: the tilt is not wound up past it.
        engine.Input.Feed.AddMouseMotion(new Vector2(0, 100));
        // 100 x 0.15 = 15 back from -85 gives -70. Had the excess been kept, -285 + 15 would still
        // sit at the limit.
        engine.Step(Frame);
        Assert.Equal(-70f, tracker.Pitch, 3);
        Assert.Equal(0f, head.Right.Y, 4); // no roll creeps in
    }

    [Fact]
    public void The_arrow_keys_and_the_right_stick_turn_the_head_by_time()
    {
        var (engine, tracker) = Rig(stereo: true);
        engine.Input.Feed.SetKey(Key.Left, true);
        engine.Input.Feed.SetKey(Key.Up, true);
        // Thirty frames are half a second, so 45 degrees means the keys turn at 90 degrees a
        // second.
        for (var i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(-45f, tracker.Yaw, 2);
        Assert.Equal(-45f, tracker.Pitch, 2);

        engine.Input.Feed.SetKey(Key.Left, false);
        engine.Input.Feed.SetKey(Key.Up, false);
        engine.Input.Feed.SetGamepadAxis(GamepadAxis.RightX, 1f);
        engine.Input.Feed.SetGamepadAxis(GamepadAxis.RightY, 0.1f); // inside the dead zone
        // One second at full stick takes the yaw from -45 to 75, a rate of 120 degrees a second.
        for (var i = 0; i < 60; i++) engine.Step(Frame);
        Assert.Equal(75f, tracker.Yaw, 2);
        Assert.Equal(-45f, tracker.Pitch, 2);
    }

    [Fact]
    public void With_snap_steps_each_key_press_or_push_of_the_stick_turns_one_step_and_the_mouse_stays_smooth()
    {
        var (engine, tracker) = Rig(stereo: true);
        tracker.SnapTurnDegrees = 30f;
        var steps = new List<float>();
        tracker.SnapTurned += steps.Add;
        var feed = engine.Input.Feed;

        feed.SetKey(Key.Right, true);
        for (var i = 0; i < 60; i++) engine.Step(Frame); // held for a second: one step, no smooth turn
        Assert.Equal(30f, tracker.Yaw, 3);
        feed.SetKey(Key.Right, false);
        // The release needs a frame of its own, or the tracker could not tell the next press from
        // a key still held.
        engine.Step(Frame);
        feed.SetKey(Key.Left, true);
        engine.Step(Frame);
        feed.SetKey(Key.Left, false);
        engine.Step(Frame);
        feed.SetKey(Key.Left, true);
        engine.Step(Frame);
        Assert.Equal(-30f, tracker.Yaw, 3);

        // The stick steps once a push: held over, nothing more; let back to the middle, it may step again.
        feed.SetKey(Key.Left, false);
        // Only two steps come out of these eight frames, one right and one left. The dip to 0.4
        // does not count as let go, or 0.8 would step again; 0.2 does, so -0.9 may step.
        foreach (var x in new[] { 0.5f, 0.7f, 1f, 1f, 0.4f, 0.8f, 0.2f, -0.9f })
        {
            feed.SetGamepadAxis(GamepadAxis.RightX, x);
            engine.Step(Frame);
        }
        Assert.Equal(-30f + 30f - 30f, tracker.Yaw, 3);
        Assert.Equal([30f, -30f, -30f, 30f, -30f], steps);

        feed.SetGamepadAxis(GamepadAxis.RightX, 0f);
        engine.Step(Frame);
        // 100 x 0.15 = 15 degrees, smooth even with snap steps on, and without raising SnapTurned:
        // the count stays at five.
        feed.AddMouseMotion(new Vector2(100, 0));
        engine.Step(Frame);
        Assert.Equal(-30f + 15f, tracker.Yaw, 3);
        Assert.Equal(5, steps.Count);
    }

    [Fact]
    public void In_the_standard_view_nothing_turns_and_the_pointer_is_let_go()
    {
        var (engine, tracker) = Rig(stereo: true);
        tracker.Transform.Rotation = Rotations.FromEuler(10, 20, 0);
        engine.Vr.LoadDeviceByName("None");
        // These 500 pixels would be 75 degrees. They must neither turn the camera now nor be saved
        // up for the return to the headset, where the yaw is 20 + 15 = 35.
        engine.Input.Feed.AddMouseMotion(new Vector2(500, 0));
        engine.Input.Feed.SetKey(Key.Right, true);
        engine.Step(Frame);

        Assert.False(engine.Input.WantsPointerCaptured);
        StereoRigTests.AssertClose(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(10, 20, 0)), tracker.Transform.Forward);

        // Back in the headset view it turns on from where the camera was left.
        engine.Vr.LoadDeviceByName(Headset);
        // Released before the device returns; a held key would add its own turn to the mouse
        // motion measured next.
        engine.Input.Feed.SetKey(Key.Right, false);
        engine.Step(Frame);
        engine.Input.Feed.AddMouseMotion(new Vector2(100, 0));
        engine.Step(Frame);
        Assert.Equal(35f, tracker.Yaw, 2);
        Assert.Equal(10f, tracker.Pitch, 2);

        // Disabling the tracker gives up the pointer at once, without waiting for a step.
        tracker.Enabled = false;
        Assert.False(engine.Input.WantsPointerCaptured);
    }
}
