using System.Text.Json;
using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The second level, "02.village02" (a cyclist at a crossing without lamps or barriers), played to
/// its end by --autoplay in the real window, one run per presentation, photographed at its start,
/// at each of its two questions, while the cyclist walks her bike over the rails, and at the end
/// sign with its debrief; the stored progress then has level 2 completed.
/// </summary>
public sealed class Village02Tests(ITestOutputHelper output) : IDisposable
{
    private const string Scene = "02.village02";
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Play = TimeSpan.FromMinutes(4);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "village02-screenshots");
    private readonly string _data = GameProcess.NewDataDir();

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_standard_presentation_and_stores_level_two() => PlayedToTheEnd(headset: false);

    [PlayFact]
    public void Autoplay_plays_it_to_the_end_in_the_headset_presentation_and_stores_level_two() => PlayedToTheEnd(headset: true);

    private void PlayedToTheEnd(bool headset)
    {
        var name = headset ? "headset" : "standard";
        using var game = GameProcess.StartInWindow(_data, $"Autoplay: playing '{Scene}' in the {name} presentation", Loading,
            ["--autoplay", "--scene", Scene, "--seed", "1", "--language", "en", "--window", "1280x720", .. headset ? new[] { "--vr" } : []]);
        // The headset view is judged in the left eye.
        var eye = headset ? 0.5f : 1f;

        // The start, once the view has faded in: sky above the fields on the left (below where the
        // headset shows its subtitles), the yellow A-10 near on the left.
        var start = game.Shot(Keep($"{name}-start"));
        for (var tries = 0; tries < 10 && !IsSky(start.Mean(0.1f * eye, 0.24f, 0.3f * eye, 0.28f)); tries++)
        {
            Thread.Sleep(500);
            start = game.Shot(Keep($"{name}-start"));
        }
        Assert.True(IsSky(start.Mean(0.1f * eye, 0.24f, 0.3f * eye, 0.28f)), "no blue sky at the top at the start");
        Assert.True(start.Fraction(IsSignYellow, 0.2f * eye, 0.2f, 0.4f * eye, 0.4f) > 0.005, "no yellow warning sign ahead on the left at the start");

        // Each question with its two boards in view.
        foreach (var question in new[] { "stop-sign", "walk-straight" })
        {
            game.Expect($"Decision \"{question}\": asked", Play);
            Thread.Sleep(1200);
            var asked = game.Shot(Keep($"{name}-question-{question}"));
            Assert.True(asked.Fraction(IsBoardWhite, 0, 0.25f, eye, 0.6f) > 0.02, $"no answer boards in the view as \"{question}\" is asked");
        }

        // The key moment: once off her bike she walks it straight over the rails and on, away from
        // the player, in view all the way: her red top rises up the view towards the horizon.
        game.Expect("Track step 6 of 8 used: 'Dismount'", Play);
        var heights = new List<double>();
        // Until 9 s after the train was sent from far to the left: by then she is over, and the
        // train has not yet come into the view (its red would be taken for hers).
        DateTime? trainSent = null;
        for (var shot = 0; shot < 60 && !game.HasExited && (trainSent is null || DateTime.UtcNow < trainSent.Value.AddSeconds(9)); shot++)
        {
            if (trainSent is null && game.Seen("Track step 7 of 8 used: 'Train'") > 0) trainSent = DateTime.UtcNow;
            var walking = game.Shot(Keep($"{name}-walking-{shot:00}"));
            if (RiderTop(walking, eye) is { } top) heights.Add(top);
            Thread.Sleep(700);
        }
        output.WriteLine($"{name}: her red top's height in the view while she crosses: {string.Join(", ", heights.Select(h => h.ToString("0.000")))}");
        Assert.True(heights.Count >= 3, $"the cyclist's red top was in view in {heights.Count} pictures while she crossed");
        Assert.True(heights[0] - heights[^1] > 0.02, $"she did not walk away over the rails: her top stood at {heights[0]:0.000} of the view's height, then {heights[^1]:0.000}");

        // The end sign and its debrief.
        game.Expect("Track done: the end sign is up", Play);
        var end = game.Shot(Keep($"{name}-end-sign"));
        while (end.Fraction(IsBoardYellow, 0, 0, eye, 1) <= 0.01 && !game.HasExited && game.Seen("Autoplay: done") == 0)
            end = game.Shot(Keep($"{name}-end-sign"));
        Assert.True(end.Fraction(IsBoardYellow, 0, 0, eye, 1) > 0.01, "no end sign board in the view");
        Assert.True(end.Fraction(IsDebriefBlue, 0, 0, eye, 1) > 0.0005, "no debrief lines on the end sign");

        game.WaitForExit(Play);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        Assert.Equal("1", StoredProgress.LevelsCompleted(_data).Split('.').ElementAtOrDefault(1));
        Assert.Empty(game.Errors);
        Assert.Empty(game.Warnings);
    }

    /// <summary>
    /// The height (0 top, 1 bottom) of the middle of the cyclist's red top in the left part of the
    /// view, where she walks (the red STOP sign and the cross stand to the right); none when not seen.
    /// </summary>
    private static double? RiderTop(Screenshot s, float eye)
    {
        var (x0, x1) = ((int)(0.08f * eye * s.Width), (int)(0.5f * eye * s.Width));
        var (y0, y1) = ((int)(0.3f * s.Height), (int)(0.8f * s.Height));
        long sum = 0, count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!IsShirtRed(s.Pixel(x, y))) continue;
                sum += y;
                count++;
            }
        }
        return count < 12 ? null : sum / (double)count / s.Height;
    }

    // Her top (#C8403C) as lit: red, with a little more green and blue than the STOP sign's.
    private static bool IsShirtRed((byte R, byte G, byte B) p) => p.R > 150 && p.G is >= 35 and < 95 && p.B is >= 30 and < 95 && p.R - p.G > 90;

    private static bool IsSky((double R, double G, double B) c) => c.B > c.R + 30 && c.B > 180;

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
