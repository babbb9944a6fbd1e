/*
 * Checks how the mouse and real touch points become the engine's list of touches. Tests feed
 * device state, step one frame, and compare a text form of the touches, so finger ids, phases,
 * positions and movement are checked together. Device state persists in the feed between frames,
 * which is why an empty tick can still hold a finger down.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;

namespace SafeCrossing.Engine.Tests.Input;

public class TouchTests
{
    private const float Frame = 1f / 60;

    // A finger from the mouse is written "m0", one from a touch screen by its id alone.
    private static string Describe(InputState input) =>
        string.Join(" ", input.Touches.Select(t => $"{(t.IsMouse ? "m" : "")}{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}/{t.DeltaPosition.X},{t.DeltaPosition.Y}"));

    [Fact]
    public void The_left_mouse_button_is_a_finger_that_begins_moves_rests_and_ends()
    {
        var engine = new GameEngine();
        var input = engine.Input;
        var feed = input.Feed;
        var seen = new List<string>();
        // Applies the input before stepping and records afterwards, so entry n of the expected
        // list belongs to the n-th Tick call.
        void Tick(Action act)
        {
            act();
            engine.Step(Frame);
            seen.Add(Describe(input));
        }

        // Moving the mouse with no button held creates no touch, but the position is kept for the
        // press on the next tick.
        Tick(() => feed.SetMousePosition(new Vector2(100, 50)));
        Tick(() => feed.SetMouseButton(MouseButton.Left, true));
        Tick(() => feed.SetMousePosition(new Vector2(130, 40)));
        Tick(() => { });
        Tick(() => feed.SetMouseButton(MouseButton.Left, false));
        Tick(() => { });
        // A click within one frame still begins and ends.
        Tick(() => { feed.SetMouseButton(MouseButton.Left, true); feed.SetMouseButton(MouseButton.Left, false); });
        Tick(() => { });
        // Other buttons are not fingers.
        Tick(() => feed.SetMouseButton(MouseButton.Right, true));

        Assert.Equal(
        [
            "",
            "m0:Began@100,50/0,0",
            "m0:Moved@130,40/30,-10",
            "m0:Stationary@130,40/0,0",
            "m0:Ended@130,40/0,0",
            "",
            "m0:Began@130,40/0,0",
            "m0:Ended@130,40/0,0",
            "",
        ], seen);
    }

    [Fact]
    public void Real_touch_points_keep_their_ids_and_win_over_the_mouse()
    {
        var engine = new GameEngine();
        var input = engine.Input;
        var feed = input.Feed;
        var seen = new List<string>();
        void Tick(Action act)
        {
            act();
            engine.Step(Frame);
            seen.Add(Describe(input));
        }

        Tick(() => { feed.SetMousePosition(new Vector2(5, 5)); feed.SetMouseButton(MouseButton.Left, true); });
        // The mouse button is still down here, yet its touch leaves the list without an Ended
        // entry as soon as a real point appears.
        Tick(() => feed.SetTouchPoints([(7, new Vector2(10, 10))]));
        Tick(() => feed.SetTouchPoints([(7, new Vector2(12, 10)), (3, new Vector2(50, 60))]));
        // The call passes the full set of fingers now on the screen. Finger 7 is missing from it,
        // so it ends at its last position, 12,10, with no movement.
        Tick(() => feed.SetTouchPoints([(3, new Vector2(50, 61))]));
        Tick(() => feed.SetTouchPoints([]));
        // The mouse drag that was interrupted stays out until its button is let go and pressed again.
        Tick(() => { });
        // Letting go adds no Ended entry, because the interrupted drag is no longer a touch. The
        // press on the next tick then begins a new one at 5,5, the position set in the first tick.
        Tick(() => feed.SetMouseButton(MouseButton.Left, false));
        Tick(() => feed.SetMouseButton(MouseButton.Left, true));

        Assert.Equal(
        [
            "m0:Began@5,5/0,0",
            "7:Began@10,10/0,0",
            "7:Moved@12,10/2,0 3:Began@50,60/0,0",
            "7:Ended@12,10/0,0 3:Moved@50,61/0,1",
            "3:Ended@50,61/0,0",
            "",
            "",
            "m0:Began@5,5/0,0",
        ], seen);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)] // turned off
    [InlineData(true, true, 0)] // the pointer turns the head instead
    public void The_mouse_is_a_finger_only_when_simulating_and_not_captured(bool simulates, bool captured, int touches)
    {
        // Both switches are set before the press and the step, so they already apply in the frame
        // that would begin the touch.
        var engine = new GameEngine();
        engine.Input.MouseSimulatesTouch = simulates;
        engine.Input.WantsPointerCaptured = captured;
        engine.Input.Feed.SetMouseButton(MouseButton.Left, true);
        engine.Step(Frame);
        Assert.Equal(touches, engine.Input.TouchCount);
    }
}
