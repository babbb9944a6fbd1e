using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The practice level played in the real window with real X input: drags to look around in the
/// standard view, the mouse turning the head in the headset view, resting the gaze to use
/// things, and the keys and buttons a player presses.
/// </summary>
public sealed class PracticeLevelTests
{
    // The turns of the level's objects from the start view, positive to the right (written in
    // the scene file and checked by the game's own tests).
    private const float SignTurn = -30f;
    private const float CrossingTurn = -7.5f;
    private const float SignalNorthTurn = -63.5f;
    private const float SignalSouthTurn = 53f;
    private const float EndSignTurn = 35f;
    private const float WaitTurn = -16f, GoRoundTurn = 10f;

    /// <summary>Degrees down to the middle of an answer board, 4 m away and 1 m up, from eyes 1.6 m up.</summary>
    private const float AnswerPitch = 8.5f;

    // A mouse drag turns the view at the desktop rate, a quarter of a finger's.
    private const float MouseSpeedX = 0.875f;
    private const float HeadDegreesPerPixel = 0.15f;
    private const float VerticalFieldOfView = 60f;

    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan OneStep = TimeSpan.FromSeconds(45);

    [PlayFact]
    public void The_standard_view_plays_to_the_end_by_drags_and_rests_and_escape_opens_the_menu()
    {
        using var game = Start();
        var (width, height) = game.WindowSize;
        var facing = 0f;
        var view = new ViewTurner(headset: false, width, height);
        void TurnTo(float turn, float up = 0f)
        {
            view.To(turn, up);
            facing = turn;
        }

        TurnTo(SignTurn);
        game.Expect("Track step 1 of 9 used: 'Sign'", OneStep);
        TurnTo(CrossingTurn);
        game.Expect("Track step 2 of 9 is next: 'Crossing'", OneStep);
        Thread.Sleep(900);
        var filling = game.Shot();
        var ring = YellowInRing(filling, filling.Width / 2, filling.Height / 2, 22, 35);
        Assert.True(ring is > 0.1 and < 0.95, $"the ring at the centre is {ring:P0} yellow, not part-filled");

        game.Expect("Track step 2 of 9 used: 'Crossing'", OneStep);
        game.Expect("Track step 3 of 9 used: 'Crossing'", OneStep);
        // The practice question, its unsafe answer first: the horn and the veil, then asked again.
        game.Expect("Decision \"barriers-down\": asked", OneStep);
        TurnTo(GoRoundTurn, -AnswerPitch);
        game.Expect("Decision \"barriers-down\": chose \"go-round\" (unsafe)", OneStep);
        game.Expect("Decision \"barriers-down\": asked", OneStep, before: 1);
        TurnTo(WaitTurn, -AnswerPitch);
        game.Expect("Decision \"barriers-down\": chose \"wait\" (safe)", OneStep);
        TurnTo(CrossingTurn);
        game.Expect("Track step 4 of 9 used: 'Question'", OneStep);
        game.Expect("Track step 5 of 9 used: 'Train'", OneStep);
        game.Expect("Track step 6 of 9 used: 'Crossing'", OneStep);
        TurnTo(SignalNorthTurn);
        game.Expect("Track step 7 of 9 used: 'SignalNorth'", OneStep);
        TurnTo(SignalSouthTurn);
        game.Expect("Track step 8 of 9 used: 'SignalSouth'", OneStep);
        game.Expect("Track step 9 of 9 used: 'Sign'", OneStep);
        game.Expect("Level 'Practice' completed; it is not one of the ten levels, so nothing is stored", OneStep);
        game.Expect("Track done: the end sign is up", OneStep);

        Thread.Sleep(1500);
        var end = game.Shot();
        // The sign stands to the right of the view's centre, its yellow board around eye height.
        var signX = 0.5f + 0.5f * MathF.Tan((EndSignTurn - facing) * MathF.PI / 180f) / HalfWidthTangent(end);
        var board = end.Fraction(IsSignYellow, signX - 0.05f, 0.33f, 0.1f, 0.1f);
        Assert.True(board > 0.5, $"the end sign's board fills {board:P0} of where it should stand (x {signX:0.00})");
        var words = end.Fraction(p => p.R > 150 && p.G < 90 && p.B < 90, signX - 0.08f, 0.21f, 0.16f, 0.1f);
        Assert.True(words > 0.02, $"no red words on the end sign ({words:P1})");

        X11Input.Key("Escape");
        game.Expect("Scene 'MainMenu' loaded", TimeSpan.FromSeconds(15));
        Assert.Empty(game.Errors);
    }

    [PlayFact]
    public void The_headset_view_turns_with_the_mouse_uses_the_first_objects_and_escape_leaves_it_while_the_level_goes_on()
    {
        using var game = Start("--vr");
        // The view fades in and the focused window takes the pointer before the head turns.
        Thread.Sleep(1500);
        X11Input.MoveBy((int)MathF.Round(SignTurn / HeadDegreesPerPixel), 0);
        game.Expect("Track step 1 of 9 used: 'Sign'", OneStep);
        X11Input.MoveBy((int)MathF.Round((CrossingTurn - SignTurn) / HeadDegreesPerPixel), 0);
        game.Expect("Track step 2 of 9 is next: 'Crossing'", OneStep);
        Thread.Sleep(900);
        var stereo = game.Shot();
        Assert.True(IsStereo(stereo), "the headset view is not two eyes behind lenses");
        foreach (var eye in new[] { 0.25f, 0.75f })
        {
            var ring = stereo.Fraction(IsRingYellow, eye - 0.05f, 0.44f, 0.1f, 0.12f);
            Assert.True(ring > 0.01, $"no ring filling at the centre of the eye at {eye:0.00} ({ring:P1})");
        }
        var left = stereo.Mean(0.1f, 0.3f, 0.3f, 0.4f);
        var right = stereo.Mean(0.6f, 0.3f, 0.3f, 0.4f);
        Assert.True(Math.Abs(left.R - right.R) + Math.Abs(left.G - right.G) + Math.Abs(left.B - right.B) < 45, $"the eyes differ: {left} and {right}");

        game.Expect("Track step 2 of 9 used: 'Crossing'", OneStep);
        X11Input.Key("Escape");
        game.Expect("ChangeVrMode None", TimeSpan.FromSeconds(15));
        // The level carries on in the standard view: the barriers come down by themselves.
        game.Expect("Track step 3 of 9 used: 'Crossing'", OneStep);
        Thread.Sleep(1500);
        Assert.False(IsStereo(game.Shot()), "the view is still the headset's after leaving it");
        Assert.DoesNotContain(game.Output, l => l.Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal) || l.Contains("Scene 'VRMenu' loaded", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    [PlayFact]
    public void The_on_screen_back_button_returns_to_the_menu()
    {
        using var game = Start();
        // The view fades in before the player reaches for the button (a click in the very first
        // frames was once lost on a busy machine).
        Thread.Sleep(1000);
        // The level's Back button sits in the top left corner, 180 x 64 at 24 from the edges.
        X11Input.Click(24 + 90, 24 + 32);
        game.Expect("Scene 'MainMenu' loaded", TimeSpan.FromSeconds(15));
        Assert.Empty(game.Errors);
    }

    /// <summary>The practice level in its window, from a fresh data folder.</summary>
    internal static GameProcess Start(params string[] extra) =>
        GameProcess.StartInWindow(GameProcess.NewDataDir(), "Scene 'Practice' loaded", Loading, ["--scene", "Practice", "--seed", "1", .. extra]);

    /// <summary>
    /// Turns the standard view by mouse drags across the middle of the window: a full width turns it
    /// by 180 x the mouse speed. A turn wider than most of the window takes several drags.
    /// </summary>
    internal static void Drag(int width, int height, float degrees)
    {
        var pixels = (int)MathF.Round(degrees * width / (MouseSpeedX * 180f));
        var most = width * 4 / 5;
        var y = height * 3 / 5;
        while (pixels != 0)
        {
            var part = Math.Clamp(pixels, -most, most);
            X11Input.Drag(width / 2 - part / 2, y, width / 2 - part / 2 + part, y);
            pixels -= part;
        }
    }

    private static float HalfWidthTangent(Screenshot s) => MathF.Tan(VerticalFieldOfView / 2f * MathF.PI / 180f) * s.Width / s.Height;

    private static bool IsRingYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 150 && p.B < 130 && p.R - p.B > 110;

    /// <summary>The share of yellow pixels in a ring between two radii around a point.</summary>
    private static double YellowInRing(Screenshot s, int cx, int cy, int inner, int outer)
    {
        var all = 0;
        var yellow = 0;
        for (var y = cy - outer; y <= cy + outer; y++)
        {
            for (var x = cx - outer; x <= cx + outer; x++)
            {
                var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 < inner * inner || d2 > outer * outer) continue;
                all++;
                if (IsRingYellow(s.Pixel(x, y))) yellow++;
            }
        }
        return yellow / (double)all;
    }

    /// <summary>Two eyes behind lenses: black corners outside the lenses, the scene in the middle of each eye.</summary>
    private static bool IsStereo(Screenshot s)
    {
        static bool Dark((double R, double G, double B) c) => c.R + c.G + c.B < 45;
        return Dark(s.Mean(0, 0, 0.03f, 0.05f)) && Dark(s.Mean(0.97f, 0.95f, 0.03f, 0.05f))
            && !Dark(s.Mean(0.2f, 0.45f, 0.1f, 0.1f)) && !Dark(s.Mean(0.7f, 0.45f, 0.1f, 0.1f));
    }
}
