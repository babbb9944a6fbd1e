/*
 * Checks when the screen saver is held off and released. Most of the cases drive
 * ScreenSaverInhibitor.Update with made-up times and focus states over a recording fake, then
 * compare the exact order of calls or the log lines. The last one goes through a real X
 * connection, where success means the native calls can be made, including after the connection is
 * closed.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Platform;

namespace SafeCrossing.Engine.Raylib.Tests.Platform;

public class ScreenSaverInhibitorTests
{
    /// <summary>
    /// Records each call as a word in one shared list, so a test can compare order as well as
    /// number. The canSuspend flag chooses between holding by suspension and holding by timer
    /// resets alone.
    /// </summary>
    private sealed class FakeSaver(bool canSuspend) : IScreenSaverControl
    {
        public List<string> Calls { get; } = [];

        public bool CanSuspend => canSuspend;

        public void Suspend(bool suspend) => Calls.Add(suspend ? "suspend" : "resume");

        public void ResetIdleTimer() => Calls.Add("reset");

        public void Dispose() => Calls.Add("close");
    }

    [Fact]
    public void The_saver_is_held_off_only_while_wanted_and_focused_and_let_go_at_the_end()
    {
        using var log = LogCapture.Start();
        var saver = new FakeSaver(canSuspend: true);
        var inhibitor = new ScreenSaverInhibitor(saver);
        inhibitor.Update(wanted: false, focused: true, now: 0);
        Assert.Empty(saver.Calls);
        inhibitor.Update(wanted: true, focused: true, now: 1);
        inhibitor.Update(wanted: true, focused: true, now: 2);
        Assert.True(inhibitor.Holding);
        inhibitor.Update(wanted: true, focused: false, now: 3);
        Assert.False(inhibitor.Holding);
        inhibitor.Update(wanted: true, focused: true, now: 4);
        inhibitor.Dispose();
        inhibitor.Update(wanted: true, focused: true, now: 5);
        // By time: 1 gives suspend and reset, 2 nothing, 3 resume, 4 suspend and reset again at
        // once, Dispose resume and close. The update at 5 adds nothing, since a disposed inhibitor
        // must not touch its closed control.
        Assert.Equal(["suspend", "reset", "resume", "suspend", "reset", "resume", "close"], saver.Calls);
        // Said once, however often the focus comes back.
        Assert.Equal(1, log.Count("Screen saver: held off while the game's window has the focus."));
    }

    [Fact]
    public void Without_the_extension_the_idle_timer_is_reset_every_half_minute()
    {
        var saver = new FakeSaver(canSuspend: false);
        // Disposal comes at the end of the method, after the assertion, so no "close" shows up in
        // the expected calls.
        using var inhibitor = new ScreenSaverInhibitor(saver);
        // Simulated time runs from 0 to 65 in steps of 0.5, which a double holds exactly. The
        // three resets are one at the start and one after each half minute; a fourth would need
        // about 90 seconds.
        for (var t = 0.0; t <= 65; t += 0.5) inhibitor.Update(wanted: true, focused: true, now: t);
        Assert.Equal(["reset", "reset", "reset"], saver.Calls);
    }

    [Fact]
    public void Without_any_control_the_game_goes_on_and_says_so_once()
    {
        using var log = LogCapture.Start();
        using var inhibitor = new ScreenSaverInhibitor(null, "there is no X display (DISPLAY is not set)");
        // Focus is on for i = 0, 2 and 4, so the hold is tried afresh several times, yet the
        // message may be logged once.
        for (var i = 0; i < 5; i++) inhibitor.Update(wanted: true, focused: i % 2 == 0, now: i);
        Assert.False(inhibitor.Holding);
        Assert.Equal(["Screen saver: it cannot be held off (there is no X display (DISPLAY is not set)); the screen may dim during play."], log.Messages);
    }

    [WindowFact]
    public void On_the_X_display_the_saver_extension_is_found_and_held_off_and_let_go_through_the_game_s_own_connection()
    {
        // The X server does not report a suspension back; what is checked is that the native calls
        // are found and made against a real server (an Xlib protocol error would end the process).
        var saver = X11ScreenSaver.TryOpen(out var reason);
        // The reason filled in by TryOpen becomes the failure message when no control comes back.
        Assert.True(saver is not null, reason);
        Assert.True(saver.CanSuspend, "the X server offers no screen saver extension");
        using var inhibitor = new ScreenSaverInhibitor(saver);
        inhibitor.Update(wanted: true, focused: true, now: 0);
        Assert.True(inhibitor.Holding);
        inhibitor.Update(wanted: true, focused: false, now: 1);
        inhibitor.Update(wanted: true, focused: true, now: 40);
        // Disposing here lets the lines below use the closed control. The using declaration
        // disposes the inhibitor again at the end, so a second Dispose must be harmless.
        inhibitor.Dispose();
        // A closed connection is never used again.
        saver.Suspend(true);
        saver.ResetIdleTimer();
        Assert.False(inhibitor.Holding);
    }
}
