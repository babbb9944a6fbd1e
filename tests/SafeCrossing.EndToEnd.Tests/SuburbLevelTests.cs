using System.Text.Json;
using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The third level, "03.przedmiescie01", played to its end by --autoplay in the real window, once
/// in each presentation, photographed in that one run: at its start (the zig-zag fence ahead under
/// a blue sky), at each question (its answer boards up), while the children walk through the
/// zig-zag, and at the end sign with its debrief; the stored progress then has level 3 completed.
/// </summary>
public sealed class SuburbLevelTests(ITestOutputHelper output) : IDisposable
{
    private const string Scene = "03.przedmiescie01";
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Play = TimeSpan.FromMinutes(4);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "suburb-screenshots");
    private readonly string _data = GameProcess.NewDataDir();

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_standard_presentation_and_stores_level_three() => PlayedToTheEnd(headset: false);

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_headset_presentation_and_stores_level_three() => PlayedToTheEnd(headset: true);

    private void PlayedToTheEnd(bool headset)
    {
        var name = headset ? "headset" : "standard";
        using var game = GameProcess.StartInWindow(_data, $"Autoplay: playing '{Scene}' in the {name} presentation", Loading,
            ["--autoplay", "--level", "3", "--seed", "1", "--language", "en", "--window", "1280x720", .. headset ? new[] { "--vr" } : []]);
        var eye = headset ? 0.5f : 1f;

        // The start, once the view has faded in: sky over the suburb (below the headset's subtitles),
        // the red and white fence ahead.
        var start = game.Shot(Keep($"{name}-start"));
        for (var tries = 0; tries < 10 && !IsSky(Sky(start, eye)); tries++)
        {
            Thread.Sleep(500);
            start = game.Shot(Keep($"{name}-start"));
        }
        Assert.True(IsSky(Sky(start, eye)), $"no blue sky at the top ({Sky(start, eye)})");
        var fenceRed = start.Fraction(IsFenceRed, 0.35f * eye, 0.45f, 0.3f * eye, 0.3f);
        output.WriteLine($"{name}: the fence's red in the middle of the start view {fenceRed:P2}");
        Assert.True(fenceRed > 0.003, $"no red and white zig-zag fence ahead at the start ({fenceRed:P2})");

        // The key moment: the children walk through the zig-zag; their school bags are between its rails.
        // The key moment: the children queue at the fence's gap while the ring fills on them (once the
        // player stands at the fence and the view has faded in), then walk off through the zig-zag (at
        // 0.9 m/s the first is between its railings 1.5 s after the start, the last leaves it after
        // 7 s): their school bags go further off, up the view.
        game.Expect("Player moved to 'Fence'", Play);
        Thread.Sleep(700);
        var queue = Bags(game.Shot(Keep($"{name}-children-queue")), eye);
        game.Expect("Track step 2 of 8 used: 'Kids'", Play);
        Thread.Sleep(2500);
        var walking = Bags(game.Shot(Keep($"{name}-children-in-the-zigzag")), eye);
        output.WriteLine($"{name}: school bags {queue.Share:P2} of the view at {queue.Height:0.000} of its height in the queue, {walking.Share:P2} at {walking.Height:0.000} in the zig-zag");
        Assert.True(queue.Share > 0.0005 && walking.Share > 0.0001, $"no child's school bag in view ({queue.Share:P2} in the queue, {walking.Share:P2} walking)");
        Assert.True(walking.Height < queue.Height - 0.02, $"the children's bags have not gone off up the view: at {queue.Height:0.000} of its height, then {walking.Height:0.000}");

        // Each question with its answer boards up as it is asked (the start view holds 1 to 4 % of such white: the buttons, the school's trim).
        foreach (var question in new[] { "headphones", "shortcut" })
        {
            game.Expect($"Decision \"{question}\": asked", Play);
            Thread.Sleep(600);
            var asked = game.Shot(Keep($"{name}-question-{question}"));
            var boards = asked.Fraction(IsBoardWhite, 0, 0.2f, eye, 0.8f);
            output.WriteLine($"{name}: white of the answer boards for \"{question}\" {boards:P2}");
            Assert.True(boards > 0.04, $"no answer boards in view as \"{question}\" is asked ({boards:P2})");
        }

        // The end sign with this play's debrief.
        game.Expect("Track done: the end sign is up", Play);
        var end = game.Shot(Keep($"{name}-end-sign"));
        while (end.Fraction(IsBoardYellow, 0, 0, eye, 1) <= 0.01 && !game.HasExited && !game.Output.Any(l => l.Contains("Autoplay: done", StringComparison.Ordinal)))
            end = game.Shot(Keep($"{name}-end-sign"));
        Assert.True(end.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01, "no end sign board in the view");
        Assert.True(end.Fraction(IsDebriefBlue, 0, 0, eye, 1) > 0.0005, "no debrief lines on the end sign");

        game.WaitForExit(Play);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        Assert.Contains(game.Output, l => l.EndsWith($"Autoplay: done: '{Scene}' was played to its end sign and left", StringComparison.Ordinal));
        Assert.Equal("1", StoredProgress.LevelsCompleted(_data).Split('.').ElementAtOrDefault(2));
        Assert.Empty(game.Errors);
        Assert.Empty(game.Warnings);
    }

    private static (double R, double G, double B) Sky(Screenshot s, float eye) => s.Mean(0.15f * eye, 0.23f, 0.7f * eye, 0.04f);

    /// <summary>The share of the bags' blue in the middle of one eye's view, and how far down the view it lies on average.</summary>
    private static (double Share, double Height) Bags(Screenshot s, float eye)
    {
        var (count, sum) = (0, 0.0);
        var (x0, x1) = ((int)(0.1f * eye * s.Width), (int)(0.9f * eye * s.Width));
        // Between the headset's subtitles (at the top) and the standard view's (at the bottom).
        var (y0, y1) = ((int)(0.25f * s.Height), (int)(0.8f * s.Height));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (IsBagBlue(s.Pixel(x, y))) (count, sum) = (count + 1, sum + y);
        return (count / (double)((x1 - x0) * (y1 - y0)), count == 0 ? 1 : sum / count / s.Height);
    }

    private static bool IsSky((double R, double G, double B) c) => c.B > c.R + 30 && c.B > 180;

    private static bool IsFenceRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;

    // The school bags' blue (#2F7FD0), lit or in shade: by its ratios, which leave out the blue
    // shirts (#3B6FB6) and jeans (#3F5F8F).
    private static bool IsBagBlue((byte R, byte G, byte B) p) => p.B > 100 && p.B > 3.6 * p.R && p.G > 2.2 * p.R;

    // The boards' white (drawn about 250, 251, 244), brighter than the sunlit path (238, 232, 220).
    private static bool IsBoardWhite((byte R, byte G, byte B) p) => p.R > 244 && p.G > 244 && p.B > 236;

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
