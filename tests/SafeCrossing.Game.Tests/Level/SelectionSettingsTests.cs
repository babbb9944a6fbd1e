/*
 * Checks selection by gaze in a small fixture level, both by waiting for the ring and by pressing.
 * The tests aim the camera at the first track object, step the world, and read the ring's fill and
 * the object's EverActivated flag. Press plays one named input from press to release, so the same
 * steps serve keys, pad and touch.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// Selection for every child: the ring fills in the player's time, and in the standard view a
/// click, a tap, Enter, Space or the pad's A selects what the ring is filling for at once.
/// </summary>
public class SelectionSettingsTests
{
    [Theory]
    [InlineData(1f, VRMode.None)]
    [InlineData(4f, VRMode.None)]
    [InlineData(4f, VRMode.Cardboard)]
    [InlineData(0.2f, VRMode.None)] // below the range: the shortest fill, 1 s
    public void The_ring_fills_in_the_time_the_player_chose(float seconds, VRMode mode)
    {
        using var level = new LevelFixture().Open(mode);
        GameSettings.SelectionSeconds = seconds;
        // Read back because the setting is held to its range: 0.2 comes back as 1, and the times
        // below must follow that value.
        var fill = GameSettings.SelectionSeconds;
        var a = level.TrackObjects[0];
        var radial = mode == VRMode.Cardboard ? level.RadialVr : level.RadialNonVr;
        level.LookAt(a);
        level.World.Step();
        // Stops 0.1 s short. For a fill of 4 s the ring must then stand between 3.8 / 4 = 0.95 and
        // 3.95 / 4 = 0.9875, and the next 0.15 s takes it past the end.
        level.World.StepSeconds(fill - 0.1f);
        Assert.False(a.Active);
        Assert.InRange(radial.m_Selection!.FillAmount, (fill - 0.2f) / fill, (fill - 0.05f) / fill);
        level.World.StepSeconds(0.15f);
        Assert.True(a.EverActivated);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadA")]
    [InlineData("Click")]
    public void A_press_selects_the_gazed_object_at_once_in_the_standard_view(string press)
    {
        using var level = new LevelFixture().Open();
        var a = level.TrackObjects[0];
        level.LookAt(a);
        // Three frames bring up the ring but are far too short to fill it, so the selection that
        // follows is the press's doing.
        level.World.Step(3);
        Assert.True(level.RadialNonVr.IsShown);
        Assert.False(a.Active);

        Press(level, press);
        Assert.True(a.EverActivated);
        Assert.Equal(1, level.Track.CurrentProgress);
    }

    [Fact]
    public void A_drag_a_press_on_nothing_or_a_press_in_the_headset_view_selects_nothing()
    {
        using var level = new LevelFixture().Open();
        var a = level.TrackObjects[0];
        level.LookAway();
        level.World.Step();
        // Pressed with nothing under the gaze; the presses must not be kept and used on the object
        // looked at next.
        Press(level, "Enter");
        Press(level, "Click");
        level.LookAt(a);
        level.World.Step(2);
        Assert.False(a.EverActivated);

        // A drag that comes back where it began looked around; it is no click.
        var feed = level.Engine.Input.Feed;
        feed.SetTouchPoints([(0, new Vector2(600, 300))]);
        level.World.Step();
        feed.SetTouchPoints([(0, new Vector2(700, 300))]);
        level.World.Step();
        // Ends 2 pixels from where it began, so the distance between the ends alone would pass for
        // a tap; the 100 pixels travelled in between must count.
        feed.SetTouchPoints([(0, new Vector2(602, 300))]);
        level.World.Step();
        level.LookAt(a); // the drag turned the view; look back at once
        feed.SetTouchPoints([]);
        level.World.Step();
        Assert.False(a.EverActivated);

        using var headset = new LevelFixture().Open(VRMode.Cardboard);
        var b = headset.TrackObjects[0];
        headset.LookAt(b);
        headset.World.Step(3);
        Press(headset, "Enter");
        Press(headset, "PadA");
        Assert.False(b.EverActivated);
    }

    /// <summary>
    /// The input is held for at least one frame and the last step lets the release be seen. A name
    /// not listed is played as a tap.
    /// </summary>
    private static void Press(LevelFixture level, string press)
    {
        var feed = level.Engine.Input.Feed;
        switch (press)
        {
            case "Enter" or "Space":
                var key = press == "Enter" ? Key.Enter : Key.Space;
                feed.SetKey(key, true);
                level.World.Step();
                feed.SetKey(key, false);
                break;
            case "PadA":
                feed.SetGamepadButton(GamepadButton.A, true);
                level.World.Step();
                feed.SetGamepadButton(GamepadButton.A, false);
                break;
            default:
                feed.SetTouchPoints([(0, new Vector2(640, 360))]);
                level.World.Step();
                // A finger seldom stays quite still: a shift of 3 and 1 pixels must still count as
                // a tap.
                feed.SetTouchPoints([(0, new Vector2(643, 361))]);
                level.World.Step();
                feed.SetTouchPoints([]);
                break;
        }
        level.World.Step();
    }
}
