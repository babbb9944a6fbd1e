/*
 * Checks that a handler on the feed's Feeding event has the last word over device state written
 * before the step, and that an exception in such a handler is logged without escaping the step.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Input;

public class ScriptedFeedTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_scripted_feed_writes_after_the_host_has_read_the_devices_and_its_faults_stay_in_the_frame()
    {
        using var log = LogCapture.Start();
        var engine = new GameEngine();
        var feed = engine.Input.Feed;
        var scripted = new Vector2(300, 200);
        // The handler reads the captured variable when it runs, so changing scripted between steps
        // moves the pointer for the next frame.
        feed.Feeding += f =>
        {
            f.SetMouseButton(MouseButton.Left, true);
            f.SetMousePosition(scripted);
        };

        // The host reads an idle mouse elsewhere before every frame; the script's drag wins.
        for (var i = 0; i < 3; i++)
        {
            feed.SetMouseButton(MouseButton.Left, false);
            feed.SetMousePosition(new Vector2(10, 10));
            engine.Step(Frame);
            scripted.X += 20;
        }
        // The three frames see X at 300, 320 and 340; the last increase comes after the final
        // step. One touch in the Moved phase shows the host's released button never broke the
        // drag.
        Assert.Equal((1, TouchPhase.Moved, new Vector2(340, 200)), (engine.Input.TouchCount, engine.Input.GetTouch(0).Phase, engine.Input.GetTouch(0).Position));

        feed.Feeding += _ => throw new InvalidOperationException("broken");
        engine.Step(Frame);
        // Comparing the whole list also shows that the three frames before the throwing handler
        // logged no errors.
        Assert.Equal(["Input: a scripted feed failed: InvalidOperationException: broken"], log.Errors.Select(e => e.Message));
    }
}
