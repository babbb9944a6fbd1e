using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The first level's two questions answered in the real window with real input, as a child
/// would: drags in the standard view, the mouse turning the head in the headset view. The first
/// answer to the barriers is the unsafe one (the red veil and the explanation, then the question
/// again); before the crossing the player first goes at once, then looks left and right along the
/// track and goes. Photographed at the question, the consequence and the end sign's debrief.
/// </summary>
public sealed class DecisionPlayTests(ITestOutputHelper output) : IDisposable
{
    private const string Scene = "01.village01";
    private const int Width = 1280, Height = 720;

    /// <summary>Degrees down from level to the middle of an answer board, 3.5 m away and 1 m up, from eyes 1.6 m up.</summary>
    private const float AnswerPitch = 9.7f;

    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Step = TimeSpan.FromSeconds(60);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "decision-screenshots");
    private readonly string _data = GameProcess.NewDataDir();

    [PlayFact]
    public void In_the_standard_view_in_English_an_unsafe_answer_is_shown_explained_and_asked_again() => Play(headset: false, "en");

    [PlayFact]
    public void In_the_headset_view_in_Polish_an_unsafe_answer_is_shown_explained_and_asked_again() => Play(headset: true, "pl");

    private void Play(bool headset, string language)
    {
        var name = $"{(headset ? "headset" : "standard")}-{language}";
        var eye = headset ? 0.5f : 1f;
        var view = new ViewTurner(headset, Width, Height);
        using var game = GameProcess.Start(_data, ["--scene", Scene, "--seed", "1", "--language", language, "--window", $"{Width}x{Height}", .. headset ? new[] { "--vr" } : []]);
        Expect(game, $"Scene '{Scene}' loaded", Loading);
        Assert.True(X11Input.FocusWindow(), "the game's window was not found");
        Thread.Sleep(1500);

        // To the crossing, as the track leads (turns from the north, as the scene's head comment gives them).
        Use(game, view, 1, "SignA9", -27f);
        Use(game, view, 2, "PostG1b", -33.9f);
        Use(game, view, 3, "Signal", -12.8f);

        // The first question: between the two boards, then the unsafe one.
        Expect(game, "Decision \"barriers-down\": asked", Step);
        view.To(10f, -AnswerPitch);
        Thread.Sleep(1500);
        var question = Shot(game, $"{name}-question");
        Assert.True(question.Fraction(IsBoardWhite, 0, 0.3f, eye, 0.7f) > 0.02, "no answer boards in the view as the question stands");
        view.To(50f, -AnswerPitch);
        Expect(game, "Decision \"barriers-down\": chose \"go-round\" (unsafe)", TimeSpan.FromSeconds(20));
        Thread.Sleep(1200);
        var consequence = Shot(game, $"{name}-consequence");
        var red = consequence.Mean(0.05f * eye, 0.3f, 0.9f * eye, 0.3f);
        output.WriteLine($"{name}: the view while the unsafe answer is explained, mean colour {red}");
        Assert.True(red.R > red.G + 25 && red.R > red.B + 15, $"no red veil over the view while the unsafe answer is explained ({red})");
        Assert.True(consequence.Fraction(IsMarkRed, 0.3f * eye, 0.2f, 0.4f * eye, 0.5f) > 0.01, "no red mark in the middle of the view");
        ExpectCount(game, "Decision \"barriers-down\": asked", 2, Step);
        view.To(-30f, -AnswerPitch);
        Expect(game, "Decision \"barriers-down\": chose \"wait\" (safe)", TimeSpan.FromSeconds(20));

        // The second question, after the train: going at once is unsafe; then a look each way, and go.
        view.To(0f, 0f);
        Expect(game, "Decision \"lamps-dark\": asked", TimeSpan.FromMinutes(2));
        view.To(-40f, -AnswerPitch);
        Expect(game, "Decision \"lamps-dark\": chose \"go-now\" (unsafe)", TimeSpan.FromSeconds(20));
        ExpectCount(game, "Decision \"lamps-dark\": asked", 2, Step);
        view.To(-78f, 0f);
        Thread.Sleep(800);
        view.To(75f, 0f);
        Thread.Sleep(800);
        view.To(40f, -AnswerPitch);
        Expect(game, "Look check \"crossing\": left ok, right ok", TimeSpan.FromSeconds(20));
        Expect(game, "Decision \"lamps-dark\": chose \"looked\" (safe)", TimeSpan.FromSeconds(5));

        // The girl crosses; the summary; the end sign with its debrief.
        Use(game, view, 10, "Girl", 20.8f);
        Expect(game, "Results: level 1: 0/2 safe at first try, 0 looks missed", Step);
        Expect(game, "Track done: the end sign is up", Step);
        // The sign in view with the gaze just over it, so it is read, not used to leave.
        view.To(100f, 22f);
        Thread.Sleep(2500);
        var end = Shot(game, $"{name}-debrief");
        Assert.True(end.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01, "no end sign in the view");
        Assert.True(end.Fraction(IsDebriefBlue, 0, 0, eye, 1) > 0.0005, "no debrief lines on the end sign");
        Assert.Empty(game.Errors);
    }

    /// <summary>Turns to a track object's turn, level, and waits until it has been used.</summary>
    private static void Use(GameProcess game, ViewTurner view, int step, string name, float turn)
    {
        Expect(game, $"Track step {step} of 11 is next: '{name}'", Step);
        view.To(turn, 0f);
        Expect(game, $"Track step {step} of 11 used: '{name}'", TimeSpan.FromSeconds(30));
    }

    private static bool IsBoardWhite((byte R, byte G, byte B) p) => p.R > 175 && p.G > 175 && p.B > 170 && Math.Abs(p.R - p.B) < 30;

    private static bool IsMarkRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 80 && p.B < 90;

    private static bool IsBoardYellow((byte R, byte G, byte B) p) => p.R > 190 && p.G > 150 && p.B < 110;

    private static bool IsDebriefBlue((byte R, byte G, byte B) p) => p.B > 110 && p.B > p.R + 50 && p.G < 120;

    private static void Expect(GameProcess game, string line, TimeSpan timeout) => ExpectCount(game, line, 1, timeout);

    private static void ExpectCount(GameProcess game, string line, int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            if (game.Output.Count(l => l.Contains(line, StringComparison.Ordinal)) >= count) return;
            Thread.Sleep(50);
        }
        Assert.Fail($"the game never said \"{line}\" {count} time(s):\n{string.Join('\n', game.Output.TakeLast(40))}");
    }

    /// <summary>Presses F12, keeps a copy under a telling name and loads it.</summary>
    private Screenshot Shot(GameProcess game, string name)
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
                var path = line[(line.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim();
                Directory.CreateDirectory(_shots);
                File.Copy(path, Path.Combine(_shots, name + ".png"), overwrite: true);
                return Screenshot.Load(path);
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no screenshot was saved:\n{string.Join('\n', game.Output)}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
