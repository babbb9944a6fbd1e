using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The content authors' gallery of every prefab, opened by name in a real window: it loads and
/// draws without an error line, and its first view shows the crossing, the train and the sky.
/// </summary>
public sealed class PropsGalleryTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void The_gallery_loads_and_draws_the_train_and_the_crossing_under_the_sky_without_an_error_line()
    {
        if (!GameProcess.HasDisplay)
        {
            output.WriteLine("No DISPLAY: the window tests run under Xvfb (see the README's test command).");
            return;
        }
        var dataDir = GameProcess.NewDataDir();
        var file = Path.Combine(dataDir, "props.png");
        using var game = GameProcess.Run(dataDir, Timeout, "--scene", "Props", "--seed", "3", "--screenshot", file, "--frames", "120");
        var printed = string.Join('\n', game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{printed}");
        Assert.Empty(game.Errors);
        Assert.Contains(game.Output, l => l.Contains("Scene 'Props' loaded", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("Finished with 0 error line(s)", StringComparison.Ordinal));
        var shot = Screenshot.Load(file);

        Assert.True(IsSky(shot.Mean(0.45f, 0.02f, 0.1f, 0.1f)), "no sky at the top of the picture");
        // The red locomotive stands on the track to the left of the road.
        Above(shot.Fraction(IsRed, 0.02f, 0.4f, 0.25f, 0.1f), 0.5, "red share of the locomotive's side");
        // The road runs ahead: grey in the middle of the lower picture, grass at its sides.
        Above(shot.Fraction(IsGrey, 0.45f, 0.6f, 0.1f, 0.08f), 0.8, "grey share of the road ahead");
        Above(shot.Fraction(IsGreen, 0.02f, 0.75f, 0.2f, 0.2f), 0.8, "green share of the grass");
        // The near barrier and its lights by the road on the right: red, white and lamp red.
        Above(shot.Fraction(IsRed, 0.5f, 0.4f, 0.15f, 0.15f), 0.01, "red share of the near barrier and lights");
        Above(shot.DistinctColours(0, 0.35f, 1, 0.25f), 40, "colours along the horizon");
    }

    private void Above(double value, double least, string what)
    {
        output.WriteLine($"{what}: {value:0.###}");
        Assert.True(value > least, $"{what}: {value:0.###} is not above {least}");
    }

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;

    private static bool IsGrey((byte R, byte G, byte B) p) => Math.Abs(p.R - p.G) < 16 && Math.Abs(p.G - p.B) < 20 && p.R is > 70 and < 170;

    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > p.R + 20 && p.G > p.B + 20;

    private static bool IsSky((double R, double G, double B) mean) => mean.B > 180 && mean.B > mean.R + 20;
}
