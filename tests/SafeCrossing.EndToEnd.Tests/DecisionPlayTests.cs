using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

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

    /// <summary>How long a view may take to show what was turned to or answered, on a busy machine.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(15);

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
        using var game = GameProcess.StartInWindow(_data, $"Scene '{Scene}' loaded", Loading, ["--scene", Scene, "--seed", "1", "--language", language, "--window", $"{Width}x{Height}", .. headset ? new[] { "--vr" } : []]);
        Thread.Sleep(1500);

        // To the crossing, as the track leads (turns from the north, as the scene's head comment gives them).
        Use(game, view, 1, "SignA9", -27f);
        Use(game, view, 2, "PostG1b", -33.9f);
        Use(game, view, 3, "Signal", -12.8f);

        // The first question: between the two boards, then the unsafe one.
        game.Expect("Decision \"barriers-down\": asked", Step);
        view.To(10f, -AnswerPitch);
        bool BoardsShown(Screenshot shot) => shot.Fraction(IsBoardWhite, 0, 0.3f, eye, 0.7f) > 0.02;
        var question = game.ShotWhen(BoardsShown, Settle, Keep($"{name}-question"));
        Assert.True(BoardsShown(question), "no answer boards in the view as the question stands");
        view.To(50f, -AnswerPitch);
        game.Expect("Decision \"barriers-down\": chose \"go-round\" (unsafe)", TimeSpan.FromSeconds(20));
        (double R, double G, double B) Veil(Screenshot shot) => shot.Mean(0.05f * eye, 0.3f, 0.9f * eye, 0.3f);
        bool VeilRed(Screenshot shot) => Veil(shot) is var v && v.R > v.G + 25 && v.R > v.B + 15;
        bool MarkShown(Screenshot shot) => shot.Fraction(IsMarkRed, 0.3f * eye, 0.2f, 0.4f * eye, 0.5f) > 0.01;
        var consequence = game.ShotWhen(shot => VeilRed(shot) && MarkShown(shot), Settle, Keep($"{name}-consequence"));
        var red = Veil(consequence);
        output.WriteLine($"{name}: the view while the unsafe answer is explained, mean colour {red}");
        Assert.True(VeilRed(consequence), $"no red veil over the view while the unsafe answer is explained ({red})");
        Assert.True(MarkShown(consequence), "no red mark in the middle of the view");
        game.Expect("Decision \"barriers-down\": asked", Step, before: 1);
        view.To(-30f, -AnswerPitch);
        game.Expect("Decision \"barriers-down\": chose \"wait\" (safe)", TimeSpan.FromSeconds(20));

        // The second question, after the train: going at once is unsafe; then a look each way, and go.
        view.To(0f, 0f);
        game.Expect("Decision \"lamps-dark\": asked", TimeSpan.FromMinutes(2));
        view.To(-40f, -AnswerPitch);
        game.Expect("Decision \"lamps-dark\": chose \"go-now\" (unsafe)", TimeSpan.FromSeconds(20));
        game.Expect("Decision \"lamps-dark\": asked", Step, before: 1);
        view.To(-78f, 0f);
        Thread.Sleep(800);
        view.To(75f, 0f);
        Thread.Sleep(800);
        view.To(40f, -AnswerPitch);
        game.Expect("Look check \"crossing\": left ok, right ok", TimeSpan.FromSeconds(20));
        game.Expect("Decision \"lamps-dark\": chose \"looked\" (safe)", TimeSpan.FromSeconds(5));

        // The girl crosses; the summary; the end sign with its debrief.
        Use(game, view, 10, "Girl", 20.8f);
        game.Expect("Results: level 1: 0/2 safe at first try, 0 looks missed", Step);
        game.Expect("Track done: the end sign is up", Step);
        // The sign in view with the gaze just over it, so it is read, not used to leave.
        view.To(100f, 22f);
        bool SignShown(Screenshot shot) => shot.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01;
        bool DebriefShown(Screenshot shot) => shot.Fraction(IsDebriefBlue, 0, 0, eye, 1) > 0.0005;
        var end = game.ShotWhen(shot => SignShown(shot) && DebriefShown(shot), Settle, Keep($"{name}-debrief"));
        Assert.True(SignShown(end), "no end sign in the view");
        Assert.True(DebriefShown(end), "no debrief lines on the end sign");
        Assert.Empty(game.Errors);
    }

    /// <summary>Turns to a track object's turn, level, and waits until it has been used.</summary>
    private static void Use(GameProcess game, ViewTurner view, int step, string name, float turn)
    {
        game.Expect($"Track step {step} of 11 is next: '{name}'", Step);
        view.To(turn, 0f);
        game.Expect($"Track step {step} of 11 used: '{name}'", TimeSpan.FromSeconds(30));
    }

    private static bool IsMarkRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 80 && p.B < 90;

    private string Keep(string name)
    {
        Directory.CreateDirectory(_shots);
        return Path.Combine(_shots, name + ".png");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
