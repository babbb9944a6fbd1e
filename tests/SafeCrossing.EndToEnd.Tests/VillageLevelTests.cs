using System.Text.Json;
using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The first level, "01.village01", played to its end by --autoplay in the real window in each
/// presentation, photographed at its start, while the lit signal holds the traffic and the
/// train runs through the crossing, and at the end sign; the stored progress then has level 1
/// completed; played again in each presentation, photographed as each step's line starts, with
/// what the line names filling its share of the view. Then a player's way through it: the menu,
/// Play, the level's button twice, the level played by drags and resting gazes from the places it
/// takes the player to, and the end sign back to the level selection with its new star.
/// </summary>
public sealed class VillageLevelTests(ITestOutputHelper output) : IDisposable
{
    private const string Scene = "01.village01";
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Play = TimeSpan.FromMinutes(4);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "village-screenshots");
    private readonly List<string> _dataDirs = [];

    private static readonly TimeSpan OneStep = TimeSpan.FromSeconds(20);

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_standard_presentation_and_stores_level_one() => PlayedToTheEnd(headset: false);

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_headset_presentation_and_stores_level_one() => PlayedToTheEnd(headset: true);

    private void PlayedToTheEnd(bool headset)
    {
        var name = headset ? "headset" : "standard";
        var data = NewDataDir();
        using var game = GameProcess.StartInWindow(data, $"Autoplay: playing '{Scene}' in the {name} presentation", Loading,
            ["--autoplay", "--scene", Scene, "--seed", "1", "--language", "en", .. headset ? new[] { "--vr" } : []]);
        var eye = headset ? 0.5f : 1f;

        // The start, once the view has faded in (a busy machine draws its first frames slowly):
        // the village under a blue sky, the warning sign ahead on the left, the signal dark. By
        // then the narrator's words may stand in the headset's sky, so most of the band is sky, not all.
        double SkyShare(Screenshot shot) => shot.Fraction(IsSkyBlue, 0.1f * eye, 0.1f, 0.8f * eye, 0.12f);
        var start = game.ShotWhen(shot => SkyShare(shot) >= 0.5, OneStep, Keep($"{name}-start"));
        var sky = SkyShare(start);
        Assert.True(sky >= 0.5, $"no blue sky at the top (only {sky:P1} of it sky blue)");
        Assert.True(start.Fraction(IsSignYellow, 0, 0.2f, 0.5f * eye, 0.5f) > 0.002, "no yellow warning sign on the left");
        // (A stray pixel or two of the lens's colour fringes may match the lamp's red.)
        var lampBefore = LitLamp(start, eye);
        Assert.True(lampBefore < 3, $"{lampBefore} lit lamp pixels before the signal was switched on");
        var skyBefore = SkyOverTrack(start, eye);

        // The signal is lit and the arms down (the train is sent only once they are and the player
        // has chosen to wait), and the train is in the crossing: the step that waits for its last
        // carriage starts 9 s after it set off from 230 m away at 25 m/s, as its locomotive reaches
        // the road.
        game.Expect("Track step 4 of 11 used: 'Barriers'", Play);
        game.Expect("Track step 7 of 11 used: 'Train'", Play);
        // A busy machine runs the level slower than the clock: keep looking for as long as the game
        // has not gone on past the train (its next step is used), until both the train across the
        // view and a lit lamp have been seen. The train may hide a lamp, so each counts on its own.
        bool PastTheTrain() => game.Output.Any(l => l.Contains("Track step 8 of 11 used", StringComparison.Ordinal));
        var (skyNow, litNow) = (1.0, 0);
        var (trainSeen, lampSeen) = (false, false);
        var lookUntil = DateTime.UtcNow + Play;
        while (!(trainSeen && lampSeen) && !PastTheTrain() && !game.HasExited && DateTime.UtcNow < lookUntil)
        {
            var passing = game.Shot(Keep($"{name}-train"));
            if (PastTheTrain()) break;
            var (skyShown, lit) = (SkyOverTrack(passing, eye), LitLamp(passing, eye));
            (skyNow, litNow) = (Math.Min(skyNow, skyShown), Math.Max(litNow, lit));
            trainSeen |= skyShown < skyBefore - 0.25;
            lampSeen |= lit >= lampBefore + 3;
        }
        output.WriteLine($"{name}: sky over the track {skyBefore:P1} at the start, {skyNow:P1} at least while the train passes; lit lamp pixels {litNow} at most");
        Assert.True(lampSeen, "the signal's red lamps are dark while the train passes");
        Assert.True(trainSeen, $"no train across the view: the sky over the track is {skyNow:P1}, {skyBefore:P1} at the start");

        // The end sign with its yellow board.
        game.Expect("Track done: the end sign is up", Play);
        // The board rises into view; look until it is there or the level has been left.
        var end = game.Shot(Keep($"{name}-end-sign"));
        while (end.Fraction(IsBoardYellow, 0, 0, eye, 1) <= 0.01 && !game.HasExited && !game.Output.Any(l => l.Contains("Autoplay: done", StringComparison.Ordinal)))
            end = game.Shot(Keep($"{name}-end-sign"));
        Assert.True(end.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01, "no end sign board in the view");

        game.WaitForExit(Play);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        Assert.Contains(game.Output, l => l.EndsWith($"Autoplay: done: '{Scene}' was played to its end sign and left", StringComparison.Ordinal));
        Assert.StartsWith("1.", StoredProgress.LevelsCompleted(data));
        Assert.Empty(game.Errors);
        // The log of a start and a play holds no warning that is not about a real problem.
        Assert.Empty(game.Warnings);
    }

    private const float HeadDegreesPerPixel = 0.15f;

    // Where the level's own headset signs lie from its start view, in degrees right and down
    // (prefabs/level-ui.prefab.json): Back, Screen, and the sign of Back's question that leaves.
    private static readonly (float Right, float Down) BackSign = (-16.7f, 39.7f);
    private static readonly (float Right, float Down) ScreenSign = (16.7f, 39.7f);
    private static readonly (float Right, float Down) LeaveSign = (-13.7f, 21.5f);

    [PlayFact]
    public void In_the_headset_a_minute_of_looking_around_the_ground_too_stays_in_the_level_and_Back_leaves_once_asked_and_answered()
    {
        using var game = GameProcess.StartInWindow(NewDataDir(), $"Scene '{Scene}' loaded", Loading, "--scene", Scene, "--vr", "--seed", "1");
        Thread.Sleep(1500);
        var (x, y) = (0, 0);
        void Look((float Right, float Down) to, int restMs)
        {
            int tx = (int)MathF.Round(to.Right / HeadDegreesPerPixel), ty = (int)MathF.Round(to.Down / HeadDegreesPerPixel);
            X11Input.MoveBy(tx - x, ty - y, steps: 8);
            (x, y) = (tx, ty);
            Thread.Sleep(restMs);
        }

        // A child looks about: along the road, at the crossing, at the ground ahead and at the
        // feet, resting now and then, on the signs too but not for longer than a look.
        (float, float, int)[] looks =
        [
            (0f, 0f, 1500), (-30f, 8f, 2000), (0f, 25f, 2500), (-13f, 24f, 2500), (BackSign.Right, BackSign.Down, 2500),
            (ScreenSign.Right, ScreenSign.Down, 2500), (0f, 60f, 2500), (0f, 84f, 2500), (-40f, 50f, 2000),
            (70f, 20f, 1500), (140f, 35f, 1500), (200f, 10f, 1500), (270f, 45f, 2000), (360f, 30f, 2000),
            (BackSign.Right, BackSign.Down, 4000), (0f, -30f, 7000), (LeaveSign.Right, LeaveSign.Down, 1500), (30f, 40f, 2500),
        ];
        var until = DateTime.UtcNow.AddSeconds(60);
        for (var i = 0; DateTime.UtcNow < until; i++)
        {
            var (right, down, rest) = looks[i % looks.Length];
            Look((right, down), rest);
        }
        Assert.DoesNotContain(game.Output, l => l.Contains("Scene 'VRMenu' loaded", StringComparison.Ordinal) || l.Contains("ChangeVrMode None", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("'Back' asks first: 'LeaveQuestion'", StringComparison.Ordinal));

        // Meant: a long rest on Back, then on the answer.
        Look((0f, 0f), 500);
        Look(BackSign, 3800);
        game.Shot(Keep("headset-leave-question"));
        Look(LeaveSign, 0);
        game.Expect("Scene 'VRMenu' loaded", TimeSpan.FromSeconds(20));
        Assert.Empty(game.Errors);
    }

    [PlayFact]
    public void In_the_standard_presentation_each_line_starts_with_what_it_names_filling_a_fair_part_of_the_view() => SightsAtEachLine(headset: false, "en");

    [PlayFact]
    public void In_the_headset_presentation_each_line_starts_with_what_it_names_filling_a_fair_part_of_the_view() => SightsAtEachLine(headset: true, "pl");

    /// <summary>
    /// Played by --autoplay, photographed as each step's line starts: what the line names, told by
    /// its own colour, covers at least its share of the view (and the train, heard before it is
    /// seen, is not yet there). Each share is about half of what the level's places give; from the
    /// old single place 29 m from the crossing the lamp, the arms and the girl came to a tenth of it.
    /// </summary>
    private void SightsAtEachLine(bool headset, string language)
    {
        var name = headset ? "headset" : "standard";
        var data = NewDataDir();
        using var game = GameProcess.StartInWindow(data, $"Autoplay: playing '{Scene}' in the {name} presentation", Loading,
            ["--autoplay", "--scene", Scene, "--seed", "1", "--language", language, "--window", "1280x720", .. headset ? new[] { "--vr" } : []]);
        // The headset view is judged inside the left eye's lens.
        var (x, y, w, h) = headset ? (0.05f, 0.1f, 0.4f, 0.8f) : (0f, 0f, 1f, 1f);
        var failures = new List<string>();
        for (var step = 1; step <= LineSights.Length; step++)
        {
            var sight = LineSights[step - 1];
            // A question's line starts as it is asked; every other step's as it is used.
            game.Expect($"Track step {step} of 11 {(sight.Object.EndsWith("Question", StringComparison.Ordinal) ? "asks" : "used")}: '{sight.Object}'", Play);
            var shot = game.Shot(Keep($"{name}-line{step:00}-{sight.Object}"));
            double Share(Screenshot s) => SolidFraction(s, sight.Test, x, y, w, h);
            var share = Share(shot);
            // The signal lights its first lamp one flash after it is switched on, as the line's first words are said.
            for (var until = DateTime.UtcNow.AddSeconds(2.5); sight.FirstFlash && share < sight.Least && DateTime.UtcNow < until; share = Share(shot))
            {
                Thread.Sleep(150);
                shot = game.Shot(Keep($"{name}-line{step:00}-{sight.Object}"));
            }
            output.WriteLine($"{name} step {step} ({sight.Object}): {sight.What} covers {share:P2} of the view (from {sight.Least:P2} to {sight.Most:P0})");
            if (share < sight.Least || share > sight.Most) failures.Add($"step {step} ({sight.Object}): {sight.What} covers {share:P2} of the view, not from {sight.Least:P2} to {sight.Most:P0}");
        }
        game.Expect("Track done: the end sign is up", Play);
        game.WaitForExit(Play);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        Assert.Empty(failures);
        Assert.Empty(game.Errors);
    }

    /// <summary>For each step of the track, what its line names, told by its colour, and the share of the view it covers as the line starts.</summary>
    private static readonly (string Object, string What, Func<(byte R, byte G, byte B), bool> Test, double Least, double Most, bool FirstFlash)[] LineSights =
    [
        ("SignA9", "the yellow triangle", IsSignYellow, 0.0015, 1, false),
        ("PostG1b", "the posts' red stripes", IsPaintedRed, 0.004, 1, false),
        ("Signal", "the lit red lamp", IsLitLamp, 0.0004, 1, true),
        ("Barriers", "the arms' red stripes", IsPaintedRed, 0.008, 1, false),
        ("RoundQuestion", "the arms' red stripes", IsPaintedRed, 0.008, 1, false),
        // "Listen: a train is coming from the left": only the arms are red, no train yet.
        ("Train", "red", IsPaintedRed, 0, 0.05, false),
        ("Train", "the red train", IsPaintedRed, 0.1, 1, false),
        ("Open", "the arms' red stripes", IsPaintedRed, 0.008, 1, false),
        ("GoQuestion", "the arms' red stripes", IsPaintedRed, 0.003, 1, false),
        ("Girl", "the girl's violet dress", IsViolet, 0.001, 1, false),
        ("SignA9", "the arms' red stripes", IsPaintedRed, 0.003, 1, false),
    ];

    /// <summary>The share of a region's pixels that a test accepts together with the pixels two to the right and two below: solid areas, not the headset lens's thin colour fringes.</summary>
    private static double SolidFraction(Screenshot s, Func<(byte R, byte G, byte B), bool> test, float x, float y, float w, float h)
    {
        var (x0, y0) = ((int)(x * s.Width), (int)(y * s.Height));
        var (x1, y1) = (Math.Min((int)((x + w) * s.Width), s.Width - 2), Math.Min((int)((y + h) * s.Height), s.Height - 2));
        var hits = 0;
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                if (test(s.Pixel(px, py)) && test(s.Pixel(px + 2, py)) && test(s.Pixel(px, py + 2))) hits++;
            }
        }
        return hits / (double)((x1 - x0) * (y1 - y0));
    }

    // The arms', the posts' and the train's red; the lit lamp's glow is yellower, the sky and grass far off.
    private static bool IsPaintedRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 100 && p.R - p.G > 90;

    // The girl's dress (#8E4FC6); nothing else in the village is violet.
    private static bool IsViolet((byte R, byte G, byte B) p) => p.B > 130 && p.R is >= 90 and <= 200 && p.G < 110 && p.B - p.G > 60 && p.R - p.G > 25;

    [PlayFact]
    public void From_the_menu_a_player_plays_it_by_drags_and_rests_and_comes_back_to_its_star()
    {
        var data = NewDataDir();
        using var game = GameProcess.StartInWindow(data, "Scene 'MainMenu' loaded", Loading, "--seed", "1", "--window", "1280x720");
        game.Expect("Menu screen Home", OneStep);
        Thread.Sleep(800);
        game.Click(MenuTests.PlayButton, "Menu screen LevelSelect", OneStep);
        Thread.Sleep(600);
        var before = game.Shot(Keep("menu-levels-before"));
        Assert.True(before.Fraction(IsGold, StarBox.X, StarBox.Y, StarBox.W, StarBox.H) < 0.05, "a gold star before the level was played");
        // The first click chooses the level, the second starts it.
        X11Input.Click(MenuTests.Level(0).X, MenuTests.Level(0).Y);
        Thread.Sleep(600);
        game.Click(MenuTests.Level(0), $"Scene '{Scene}' loaded", Loading);
        Thread.Sleep(1000);

        // The turns from the north that the scene's head comment gives, from each step's place.
        var view = new ViewTurner(headset: false);
        void Use(int step, string name, float turn)
        {
            game.Expect($"Track step {step} of 11 is next: '{name}'", Play);
            view.To(turn);
            game.Expect($"Track step {step} of 11 used: '{name}'", TimeSpan.FromSeconds(30));
        }
        void Answer(string question, string answer, float turn)
        {
            game.Expect($"Decision \"{question}\": asked", Play);
            view.To(turn, -9.7f);
            game.Expect($"Decision \"{question}\": chose \"{answer}\" (safe)", TimeSpan.FromSeconds(30));
        }
        Use(1, "SignA9", -27f);
        Use(2, "PostG1b", -33.9f);
        Use(3, "Signal", -12.8f);
        Answer("barriers-down", "wait", -30f);
        // A look both ways along the track before the answer that needs it.
        game.Expect("Decision \"lamps-dark\": asked", Play);
        view.To(-78f);
        Thread.Sleep(800);
        view.To(75f);
        Thread.Sleep(800);
        view.To(40f, -9.7f);
        game.Expect("Decision \"lamps-dark\": chose \"looked\" (safe)", TimeSpan.FromSeconds(30));
        Use(10, "Girl", 20.8f);
        game.Expect("Level 1 completed and stored", Play);
        Assert.StartsWith("1.", StoredProgress.LevelsCompleted(data));
        game.Expect("Track done: the end sign is up", Play);

        // Resting on the end sign leads back to the menu, which reopens on the level selection.
        var selections = game.Output.Count(l => l.Contains("Menu screen LevelSelect", StringComparison.Ordinal));
        view.To(100f);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until && game.Output.Count(l => l.Contains("Menu screen LevelSelect", StringComparison.Ordinal)) <= selections) Thread.Sleep(50);
        Assert.True(game.Output.Count(l => l.Contains("Menu screen LevelSelect", StringComparison.Ordinal)) > selections, $"the menu did not reopen on the level selection:\n{string.Join('\n', game.Output)}");
        Thread.Sleep(1500);
        var after = game.Shot(Keep("menu-levels-after"));
        Assert.True(after.Fraction(IsGold, StarBox.X, StarBox.Y, StarBox.W, StarBox.H) > 0.15, "no gold star on the completed level");
        Assert.Empty(game.Errors);
    }

    // The star at the corner of the first level's button.
    private static (float X, float Y, float W, float H) StarBox
    {
        get
        {
            var (x, y) = (MenuTests.Level(0).X + 66, MenuTests.Level(0).Y - 66);
            return ((x - 24) / 1280f, (y - 24) / 720f, 48 / 1280f, 48 / 720f);
        }
    }

    // The lit signal lamp's unlit red (#FF2415, drawn about 255, 40, 21); the other red lamps of the
    // village (#FF2A1F) come out at a blue of 31 to 34, the signs' painted red bluer still, the dark lamps far darker.
    private static bool IsLitLamp((byte R, byte G, byte B) p) => p.R >= 245 && p.G is >= 25 and <= 55 && p.B <= 27;

    private static bool IsSkyBlue((byte R, byte G, byte B) p) => p.B > p.R + 30 && p.B > 180;

    private static int LitLamp(Screenshot s, float eye) => (int)Math.Round(s.Fraction(IsLitLamp, 0, 0, eye, 1) * s.Width * eye * s.Height);

    /// <summary>The share of sky in the band just over the horizon, where a passing train hides it.</summary>
    private static double SkyOverTrack(Screenshot s, float eye) => s.Fraction(IsSkyBlue, 0.05f * eye, 0.42f, 0.9f * eye, 0.07f);

    /// <summary>Where a screenshot is kept under a telling name.</summary>
    private string Keep(string name) => Path.Combine(_shots, name + ".png");

    private string NewDataDir()
    {
        var dir = GameProcess.NewDataDir();
        _dataDirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        foreach (var dir in _dataDirs)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
