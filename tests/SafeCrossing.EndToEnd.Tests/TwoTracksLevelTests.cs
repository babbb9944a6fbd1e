using System.Text.Json;
using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The fourth level, "04.przedmiescia02", played to its end by --autoplay in the real window in each
/// presentation, photographed at its start, at each question, as the second train comes into sight
/// behind the first while the lamps still flash, and at the end sign with its debrief; the stored
/// progress then has level 4 completed. And a player's way through it: the menu, Play, the level's
/// button twice, the level played by drags and resting gazes, and back to its new star.
/// </summary>
public sealed class TwoTracksLevelTests(ITestOutputHelper output) : IDisposable
{
    private const string Scene = "04.przedmiescia02";
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Play = TimeSpan.FromMinutes(4), Step = TimeSpan.FromSeconds(30);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "two-tracks-screenshots");
    private readonly string _data = GameProcess.NewDataDir();

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_standard_presentation_and_stores_level_four() => PlayedToTheEnd(headset: false, "en");

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_headset_presentation_and_stores_level_four() => PlayedToTheEnd(headset: true, "pl");

    private void PlayedToTheEnd(bool headset, string language)
    {
        var name = headset ? "headset" : "standard";
        var eye = headset ? 0.5f : 1f;
        using var game = GameProcess.StartInWindow(_data, $"Autoplay: playing '{Scene}' in the {name} presentation", Loading,
            ["--autoplay", "--scene", Scene, "--seed", "1", "--language", language, "--window", "1280x720", .. headset ? new[] { "--vr" } : []]);

        // The start, once the view has faded in: a blue sky, the yellow triangle A-10 ahead, the lamps dark.
        var start = game.Shot(Keep($"{name}-start"));
        for (var tries = 0; tries < 10 && start.Fraction(IsSignYellow, 0, 0, eye, 1) < 0.002; tries++)
        {
            Thread.Sleep(500);
            start = game.Shot(Keep($"{name}-start"));
        }
        Assert.True(start.Fraction(IsSkyBlue, 0, 0, eye, 0.3f) > 0.3, "no blue sky over the street");
        Assert.True(start.Fraction(IsSignYellow, 0, 0, eye, 1) > 0.002, "no yellow warning sign A-10 in the view");
        Assert.True(Lit(start, eye) < 3, "a lit lamp before the crossing's cycle was started");

        // The first question: the first train has gone and the lamps still flash. The autoplayer turns
        // from the lamps to the board "I wait"; the second train comes into sight at its right, behind
        // where the first went. Look until the green train has been seen, or it has passed.
        game.Expect("Decision \"second-train\": asked", Play);
        var question = game.Shot(Keep($"{name}-question-second-train"));
        var (lampSeen, trainSeen) = (Lit(question, eye) >= 3, false);
        double mostTrain = 0;
        bool Dark() => game.Output.Any(l => l.Contains("Track step 6 of 9 used: 'Dark'", StringComparison.Ordinal));
        var lookUntil = DateTime.UtcNow + Play;
        while (!trainSeen && !Dark() && !game.HasExited && DateTime.UtcNow < lookUntil)
        {
            var shot = game.Shot(Keep($"{name}-second-train"));
            if (Dark()) break;
            var green = shot.Fraction(IsTrainGreen, 0, 0, eye, 1);
            mostTrain = Math.Max(mostTrain, green);
            trainSeen = green > 0.01;
            lampSeen |= Lit(shot, eye) >= 3;
        }
        output.WriteLine($"{name}: the second train covers {mostTrain:P2} of the view at most before the lamps go dark");
        Assert.True(trainSeen, $"the second train never came into sight while the lamps flashed ({mostTrain:P2} of the view at most)");
        Assert.True(lampSeen, "no lit lamp was seen while the first question stood");

        // The second question, the lamps dark: its boards in view.
        game.Expect("Decision \"lamps-dark\": asked", Play);
        Thread.Sleep(1500);
        var second = game.Shot(Keep($"{name}-question-lamps-dark"));
        Assert.True(second.Fraction(IsBoardWhite, 0, 0.2f, eye, 0.8f) > 0.02, "no answer boards in the view as the second question stands");

        // The end sign with its yellow board and its debrief's lines.
        game.Expect("Track done: the end sign is up", Play);
        var end = game.Shot(Keep($"{name}-end-sign"));
        while (end.Fraction(IsBoardYellow, 0, 0, eye, 1) <= 0.01 && !game.HasExited && !game.Output.Any(l => l.Contains("Autoplay: done", StringComparison.Ordinal)))
            end = game.Shot(Keep($"{name}-end-sign"));
        Assert.True(end.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01, "no end sign board in the view");
        Assert.True(end.Fraction(IsDebriefBlue, 0, 0, eye, 1) > 0.0005, "no debrief lines on the end sign");

        game.WaitForExit(Play);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        Assert.Contains(game.Output, l => l.Contains("Results: level 4: 2/2 safe at first try, 0 looks missed", StringComparison.Ordinal));
        Assert.Equal("1", StoredProgress.LevelsCompleted(_data).Split('.')[3]);
        Assert.Empty(game.Errors);
    }

    [PlayFact]
    public void From_the_menu_a_player_plays_it_by_drags_and_rests_and_comes_back_to_its_star()
    {
        using var game = GameProcess.StartInWindow(_data, "Scene 'MainMenu' loaded", Loading, "--seed", "1", "--window", "1280x720");
        game.Expect("Menu screen Home", Step);
        Thread.Sleep(800);
        game.Click(MenuTests.PlayButton, "Menu screen LevelSelect", Step);
        Thread.Sleep(600);
        var star = StarBox(MenuTests.Level(3));
        Assert.True(game.Shot(Keep("menu-levels-before")).Fraction(IsGold, star.X, star.Y, star.W, star.H) < 0.05, "a gold star on level 4 before it was played");
        // The first click chooses the level, the second starts it.
        X11Input.Click(MenuTests.Level(3).X, MenuTests.Level(3).Y);
        Thread.Sleep(600);
        game.Click(MenuTests.Level(3), $"Scene '{Scene}' loaded", Loading);
        Thread.Sleep(1000);

        // The turns (and the rise to the cross over the lamps) that the scene's head comment gives, from each step's place.
        var view = new ViewTurner(headset: false);
        void Use(int step, string name, float turn, float up = 0f)
        {
            game.Expect($"Track step {step} of 9 is next: '{name}'", Play);
            view.To(turn, up);
            game.Expect($"Track step {step} of 9 used: '{name}'", Step);
        }
        Use(1, "Warning", -27f);
        Use(2, "DoubleCross", -21.4f, 20.9f);
        Use(3, "Signal", -31.7f, 7f);
        // The first train from the left, and the question as it has gone: wait.
        view.To(-60f);
        game.Expect("Decision \"second-train\": asked", Play);
        view.To(55f, -9.7f);
        game.Expect("Decision \"second-train\": chose \"wait\" (safe)", Step);
        // Once the lamps are dark: a look along the tracks each way, then go.
        game.Expect("Decision \"lamps-dark\": asked", Play);
        view.To(-73.9f);
        Thread.Sleep(800);
        view.To(68.8f);
        Thread.Sleep(800);
        view.To(38f, -9.7f);
        game.Expect("Decision \"lamps-dark\": chose \"looked\" (safe)", Step);
        Use(8, "Boy", 5.7f);
        game.Expect("Level 4 completed and stored", Play);
        Assert.Equal("1", StoredProgress.LevelsCompleted(_data).Split('.')[3]);
        game.Expect("Track done: the end sign is up", Play);

        // Resting on the end sign leads back to the menu, which reopens on the level selection with the new star.
        var selections = game.Seen("Menu screen LevelSelect");
        view.To(100f);
        var until = DateTime.UtcNow + Step;
        while (DateTime.UtcNow < until && game.Seen("Menu screen LevelSelect") <= selections) Thread.Sleep(50);
        Assert.True(game.Seen("Menu screen LevelSelect") > selections, "the menu did not reopen on the level selection");
        Thread.Sleep(1500);
        Assert.True(game.Shot(Keep("menu-levels-after")).Fraction(IsGold, star.X, star.Y, star.W, star.H) > 0.15, "no gold star on level 4 once completed");
        Assert.Empty(game.Errors);
    }

    /// <summary>The star at the corner of a level's button, as shares of the 1280x720 window.</summary>
    private static (float X, float Y, float W, float H) StarBox((int X, int Y) button) =>
        ((button.X + 66 - 24) / 1280f, (button.Y - 66 - 24) / 720f, 48 / 1280f, 48 / 720f);

    private static bool IsSkyBlue((byte R, byte G, byte B) p) => p.B > p.R + 30 && p.B > 180;

    // The second train's green livery (#2E7D5B, lit and hazed a little); the hedges and the grass are yellower.
    private static bool IsTrainGreen((byte R, byte G, byte B) p) => p.G is >= 90 and <= 160 && p.B >= p.R + 15 && p.G >= p.B + 20 && p.R < 90;

    // The lit signal lamp's red.
    private static bool IsLitLamp((byte R, byte G, byte B) p) => p.R >= 245 && p.G is >= 25 and <= 55 && p.B <= 27;

    private static int Lit(Screenshot s, float eye) => (int)Math.Round(s.Fraction(IsLitLamp, 0, 0, eye, 1) * s.Width * eye * s.Height);

    private string Keep(string name) => Path.Combine(_shots, name + ".png");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
