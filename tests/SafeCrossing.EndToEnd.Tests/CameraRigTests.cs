namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The camera rig in the real window, driven by the mouse: the ring, the dot and the gaze agree
/// after drags at any window size, a fade covers the whole view and leaves it exactly clear, and
/// the arrow leads to the next thing when it is out of view, in both presentations.
/// </summary>
public sealed class CameraRigTests
{
    // The warning sign is the first thing of the practice level, 30 degrees to the left of the start
    // view; a turn of 40 degrees to the right puts it out of view.
    private const float SignTurn = -30f;
    private const float AwayTurn = 40f;
    private const float HeadDegreesPerPixel = 0.15f;

    // The world's sky (world-lighting prefab, "SkyColor": "#9FC8EA"): what a frame with no fade shows above everything.
    private static readonly (int R, int G, int B) Sky = (0x9F, 0xC8, 0xEA);

    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan OneStep = TimeSpan.FromSeconds(45);

    [PlayFact]
    public void At_1280x720_the_arrow_leads_to_the_sign_and_after_drags_the_ring_sits_on_the_centre() => RingAndArrowAfterDrags();

    [PlayFact]
    public void At_960x600_the_arrow_leads_to_the_sign_and_after_drags_the_ring_sits_on_the_centre() => RingAndArrowAfterDrags("--window", "960x600");

    private static void RingAndArrowAfterDrags(params string[] extra)
    {
        using var game = Start(extra);
        var (width, height) = WindowSize(game);
        Expect(game, "Track step 1 of 9 is next: 'Sign'");
        PracticeLevelTests.Drag(width, height, AwayTurn);
        Expect(game, "Pointer: showing the way to 'Sign'");
        Thread.Sleep(500);
        var lost = Shot(game);
        var arrow = ArrowOnTheLeft(lost, headset: false);
        Assert.True(arrow > 0.02, $"no arrow at the left edge pointing to the sign ({arrow:P1} of the region)");
        AssertClearSky(lost, 0.005f);

        // Looking about first (up and down), then back to the sign.
        X11Input.Drag(width / 2, height * 3 / 5, width / 2, height * 3 / 5 - 120);
        X11Input.Drag(width / 2, height * 3 / 5, width / 2, height * 3 / 5 + 120);
        PracticeLevelTests.Drag(width, height, SignTurn - AwayTurn);
        Expect(game, "Pointer: 'Sign' is in view");
        // Once the arrow has gone, the ring starts to fill on the sign; early, while its fill still
        // leaves both dark edges clear.
        Thread.Sleep(150);
        var found = Shot(game);
        var (cx, cy, score) = FindRing(found, Canvas.ScaleFor(width, height));
        // Over the sign's bright board and its striped post part of the rim reads lighter than "dark";
        // two whole circles of samples matching that often lie nowhere but on the ring.
        Assert.True(score > 0.4, $"no ring with dark edges near the centre (best {score:P0} at {cx},{cy})");
        Assert.True(Math.Abs(cx - width / 2) <= 2 && Math.Abs(cy - height / 2) <= 2, $"the ring's centre is at {cx},{cy}, not at the view's centre {width / 2},{height / 2}");
        var (dx, dy, dots) = DotNear(found, width / 2, height / 2, 8);
        Assert.True(dots >= 3, "no gaze dot at the centre");
        Assert.True(Math.Abs(dx - width / 2.0) <= 2 && Math.Abs(dy - height / 2.0) <= 2, $"the dot is at {dx:0.0},{dy:0.0}, not at the centre");
        var gone = ArrowOnTheLeft(found, headset: false);
        Assert.True(gone < 0.002, $"the arrow stays with the sign in view ({gone:P1})");
        AssertClearSky(found, 0.005f);
        Assert.Empty(game.Errors);
    }

    [PlayFact]
    public void A_fade_covers_the_whole_view_and_leaves_it_clear_and_the_arrow_leads_the_way_in_the_headset_too()
    {
        using var game = Start();
        var (width, height) = WindowSize(game);
        // Drags first: they once left the fade behind on part of the view.
        Expect(game, "Track step 1 of 9 is next: 'Sign'");
        X11Input.Drag(width / 2, height * 3 / 5, width / 2, height * 3 / 5 - 100);
        X11Input.Drag(width / 2, height * 3 / 5, width / 2, height * 3 / 5 + 100);
        const float Facing = 25f;
        PracticeLevelTests.Drag(width, height, Facing);
        Thread.Sleep(300);
        var before = Shot(game);
        AssertClearSky(before, 0.005f);

        // The "Gogle" button, top right: the view fades out for a second before the headset view.
        X11Input.Click(width - 24 - 90, 24 + 32);
        Thread.Sleep(250);
        var fading = Shot(game);
        Assert.False(IsStereo(fading), "the fade was over before the picture was taken; the machine is too slow for this check");
        AssertEvenlyDarkened(before, fading);

        Expect(game, "ChangeVrMode Cardboard", TimeSpan.FromSeconds(15));
        // The sign is out of view; the arrow may have come before the switch.
        Expect(game, "Pointer: showing the way to 'Sign'");
        Thread.Sleep(1500);
        var headset = Shot(game);
        Assert.True(IsStereo(headset), "the headset view is not two eyes behind lenses");
        foreach (var eye in new[] { 0f, 0.5f })
        {
            // Sky high in each eye, above the level's first prompt (its subtitle hangs at the top of the eye).
            var sky = headset.Mean(eye + 0.2f, 0.08f, 0.1f, 0.03f);
            Assert.True(Near(sky, Sky, 4), $"the sky of the eye at {eye:0.0} is {sky}, not the clear {Sky}");
        }
        var arrow = ArrowOnTheLeft(headset, headset: true);
        Assert.True(arrow > 0.01, $"no arrow inside the lenses pointing to the sign ({arrow:P1})");

        // The head turns to the sign and looks down a little, at the road before it.
        X11Input.MoveBy((int)MathF.Round((SignTurn - Facing) / HeadDegreesPerPixel), 60);
        Expect(game, "Pointer: 'Sign' is in view");
        Thread.Sleep(400);
        var inView = Shot(game);
        var gone = ArrowOnTheLeft(inView, headset: true);
        Assert.True(gone < 0.002, $"the arrow stays in the headset with the sign in view ({gone:P1})");

        // Escape leaves the headset view: the standard one faces where the head did, level, and clear.
        var standardBefore = game.Output.Count(l => l.Contains("ChangeVrMode None", StringComparison.Ordinal));
        X11Input.Key("Escape");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (game.Output.Count(l => l.Contains("ChangeVrMode None", StringComparison.Ordinal)) == standardBefore && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(DateTime.UtcNow < until, "Escape did not leave the headset view");
        Thread.Sleep(1500);
        var back = Shot(game);
        Assert.False(IsStereo(back), "still the headset view after Escape");
        AssertClearSky(back, 0.005f);
        var skyAbove = back.Fraction(p => Near(p, Sky, 6), 0, 0.05f, 1, 0.3f);
        var skyBelow = back.Fraction(p => Near(p, Sky, 6), 0, 0.75f, 1, 0.2f);
        Assert.True(skyAbove > 0.5 && skyBelow < 0.05, $"the view is not level: sky fills {skyAbove:P0} of the top and {skyBelow:P0} of the bottom");
        Assert.Empty(game.Errors);
    }

    private static GameProcess Start(params string[] extra)
    {
        var game = GameProcess.Start(GameProcess.NewDataDir(), ["--scene", "Practice", "--seed", "1", .. extra]);
        try
        {
            Expect(game, "Scene 'Practice' loaded", Loading);
            Assert.True(X11Input.FocusWindow(), "the game's window was not found");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static void Expect(GameProcess game, string line, TimeSpan? timeout = null)
    {
        if (!game.WaitForLine(line, timeout ?? OneStep)) Assert.Fail($"the game never said \"{line}\":\n{string.Join('\n', game.Output)}");
    }

    private static (int Width, int Height) WindowSize(GameProcess game)
    {
        var line = game.Output.First(l => l.Contains(" info: Window ", StringComparison.Ordinal));
        var size = line[(line.IndexOf(" info: Window ", StringComparison.Ordinal) + 14)..].Split(',')[0].Split('x');
        return (int.Parse(size[0]), int.Parse(size[1]));
    }

    private static Screenshot Shot(GameProcess game)
    {
        const string Saved = "Screenshot saved: ";
        var before = game.Output.Count(l => l.Contains(Saved, StringComparison.Ordinal));
        X11Input.Key("F12");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            var saved = game.Output.Where(l => l.Contains(Saved, StringComparison.Ordinal)).ToList();
            if (saved.Count > before)
            {
                var line = saved[^1];
                return Screenshot.Load(line[(line.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim());
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no screenshot was saved:\n{string.Join('\n', game.Output)}");
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int by) =>
        Math.Abs(p.R - c.R) <= by && Math.Abs(p.G - c.G) <= by && Math.Abs(p.B - c.B) <= by;

    private static bool Near((double R, double G, double B) p, (int R, int G, int B) c, double by) =>
        Math.Abs(p.R - c.R) <= by && Math.Abs(p.G - c.G) <= by && Math.Abs(p.B - c.B) <= by;

    /// <summary>
    /// Above the buttons the view shows nothing but sky: in every sixteenth of its width the strip
    /// is the clear sky's colour, so no veil is left on any part of it.
    /// </summary>
    private static void AssertClearSky(Screenshot s, float top)
    {
        for (var i = 0; i < 16; i++)
        {
            var mean = s.Mean(i / 16f, top, 1 / 16f, 0.02f);
            Assert.True(Near(mean, Sky, 2), $"the sky in column {i + 1} of 16 is {mean}, not the clear {Sky}");
        }
    }

    /// <summary>Each part of the view is darkened by the same share: the fade's image covers all of it.</summary>
    private static void AssertEvenlyDarkened(Screenshot clear, Screenshot fading)
    {
        var shares = new List<double>();
        for (var i = 0; i < 16; i++)
        {
            var x = i / 16f;
            // The sky above the buttons, and the ground above the subtitles.
            foreach (var y in new[] { 0.005f, 0.72f })
            {
                var a = clear.Mean(x, y, 1 / 16f, 0.02f);
                var b = fading.Mean(x, y, 1 / 16f, 0.02f);
                shares.Add((b.R + b.G + b.B) / Math.Max(1, a.R + a.G + a.B));
            }
        }
        Assert.True(shares.Max() < 0.9, $"the view is not darkening: {string.Join(", ", shares.Select(v => v.ToString("0.00")))}");
        Assert.True(shares.Max() - shares.Min() < 0.08, $"parts of the view darken differently: {string.Join(", ", shares.Select(v => v.ToString("0.00")))}");
    }

    /// <summary>The arrow's yellow, left of the centre: near the left edge, or in the headset left of each eye's middle.</summary>
    private static double ArrowOnTheLeft(Screenshot s, bool headset)
    {
        static bool ArrowYellow((byte R, byte G, byte B) p) => p.R > 215 && p.G is > 175 and < 235 && p.B < 130;
        if (!headset) return s.Fraction(ArrowYellow, 0, 0.35f, 0.16f, 0.3f);
        return Math.Min(s.Fraction(ArrowYellow, 0.03f, 0.4f, 0.17f, 0.2f), s.Fraction(ArrowYellow, 0.53f, 0.4f, 0.17f, 0.2f));
    }

    /// <summary>
    /// The ring's centre, found from its two dark edges: the point near the middle where the most
    /// samples on both edge circles are dark; with the share of dark samples there.
    /// </summary>
    private static (int X, int Y, double Score) FindRing(Screenshot s, float scale)
    {
        // The rim picture's circles, 72 canvas units wide: its outer edge at 32.1, its inner at 23.9.
        var radii = new[] { 32.1f * scale, 23.9f * scale };
        const int Samples = 72;
        var best = (X: 0, Y: 0, Score: -1.0);
        for (var cy = s.Height / 2 - 120; cy <= s.Height / 2 + 120; cy++)
        {
            for (var cx = s.Width / 2 - 120; cx <= s.Width / 2 + 120; cx++)
            {
                var dark = 0;
                foreach (var r in radii)
                {
                    for (var k = 0; k < Samples; k++)
                    {
                        var a = k * 2 * Math.PI / Samples;
                        // A thin edge at a small size: a pixel either side along the radius counts too.
                        var hit = false;
                        foreach (var dr in new[] { -0.7f, 0f, 0.7f })
                        {
                            var (r8, g8, b8) = s.Pixel((int)Math.Round(cx + (r + dr) * Math.Cos(a)), (int)Math.Round(cy + (r + dr) * Math.Sin(a)));
                            hit |= r8 + g8 + b8 < 210 && Math.Max(r8, Math.Max(g8, b8)) < 85;
                        }
                        if (hit) dark++;
                    }
                }
                var score = dark / (double)(Samples * radii.Length);
                if (score > best.Score) best = (cx, cy, score);
            }
        }
        return best;
    }

    /// <summary>The middle of the near-white gaze dot within a square around a point, and how many of its pixels were seen.</summary>
    private static (double X, double Y, int Count) DotNear(Screenshot s, int x, int y, int half)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var py = y - half; py <= y + half; py++)
        {
            for (var px = x - half; px <= x + half; px++)
            {
                var (r, g, b) = s.Pixel(px, py);
                if (r <= 200 || g <= 200 || b <= 200) continue;
                sx += px;
                sy += py;
                n++;
            }
        }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    /// <summary>Two eyes behind lenses: black corners outside the lenses, the scene in the middle of each eye.</summary>
    private static bool IsStereo(Screenshot s)
    {
        static bool Dark((double R, double G, double B) c) => c.R + c.G + c.B < 45;
        return Dark(s.Mean(0, 0, 0.03f, 0.05f)) && Dark(s.Mean(0.97f, 0.95f, 0.03f, 0.05f));
    }

    /// <summary>Screen pixels per canvas unit of the game's screen canvases (made for 1280 x 720, width and height weighed alike).</summary>
    private static class Canvas
    {
        public static float ScaleFor(int width, int height) => MathF.Sqrt(width / 1280f * (height / 720f));
    }
}
