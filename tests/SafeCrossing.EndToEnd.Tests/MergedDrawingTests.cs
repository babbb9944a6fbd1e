using SafeCrossing.Launch;
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The merged drawing (a moving mesh's slots in one draw, things narrower than a pixel skipped)
/// shows the picture the plain drawing shows: the same scene, seed and frame shot both ways in
/// a real window, compared pixel by pixel. Baked colours may differ by a step of rounding, and a
/// skipped speck by a pixel or two; nothing more.
/// </summary>
public sealed class MergedDrawingTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    // A channel this far off is a different colour, not rounding.
    private const int Tolerance = 12;

    // Of the picture's pixels, at most this share may be off by more than the tolerance.
    private const double MostDiffering = 0.0005;

    [WindowFact]
    public void The_merged_drawing_shows_the_picture_of_the_plain_one_in_the_village_and_the_street_in_both_presentations()
    {
        var failures = new List<string>();
        foreach (var (scene, headset) in new[] { ("01.village01", false), ("01.village01", true), ("Street", false), ("Street", true) })
        {
            var merged = Shoot(scene, headset, unmerged: false);
            var plain = Shoot(scene, headset, unmerged: true);
            Assert.Equal((plain.Width, plain.Height), (merged.Width, merged.Height));
            long differing = 0;
            var worst = 0;
            for (var y = 0; y < plain.Height; y++)
            {
                for (var x = 0; x < plain.Width; x++)
                {
                    var (a, b) = (plain.Pixel(x, y), merged.Pixel(x, y));
                    var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    worst = Math.Max(worst, d);
                    if (d > Tolerance) differing++;
                }
            }
            var share = differing / (double)(plain.Width * plain.Height);
            var line = $"{scene}{(headset ? " headset" : "")}: {differing} pixels off by more than {Tolerance} ({share:P3}), the worst by {worst}";
            output.WriteLine(line);
            if (share > MostDiffering) failures.Add(line);
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    private Screenshot Shoot(string scene, bool headset, bool unmerged)
    {
        var dataDir = GameProcess.NewDataDir();
        var file = Path.Combine(dataDir, unmerged ? "plain.png" : "merged.png");
        string[] arguments = ["--scene", scene, "--seed", "3", "--window", "1280x720", "--screenshot", file, "--frames", "300", .. headset ? ["--vr"] : Array.Empty<string>()];
        var environment = new Dictionary<string, string> { [DesktopRunner.UnmergedDrawingVariable] = unmerged ? "1" : "0" };
        using var game = GameProcess.Run(dataDir, Timeout, environment, arguments);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{string.Join('\n', game.Output)}");
        Assert.Empty(game.Errors);
        output.WriteLine($"screenshot: {file}");
        return Screenshot.Load(file);
    }
}
