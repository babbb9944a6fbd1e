/*
 * Runs --bench and --screenshot in a real game process and checks what a user would get: the exit
 * code, the printed figures and the saved pictures. The benchmark tests read the output lines,
 * while the antialiasing test has Shoot take pictures with and without multisampling and compares
 * them pixel by pixel. xUnit makes a new instance for each test, so each has its own data folder,
 * which the runs inside one test share one after another.
 */
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The benchmark command as a maintainer runs it: it ends on a scene that moves on to others,
/// and prints every figure it promises. And the antialiasing it reports is what is drawn.
/// </summary>
public sealed class BenchmarkTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly string _data = GameProcess.NewDataDir();

    /// <summary>
    /// Runs after the test method has returned and its game has been disposed, so no running game
    /// still holds the folder. The folder holds the log and the pictures, hence the recursive
    /// delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_headless_bench_of_the_loader_ends_although_the_loader_opens_the_menu()
    {
        using var game = GameProcess.Run(_data, Patience, "--headless", "--bench", "Loader", "--frames", "300");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Output, l => l.StartsWith("bench Loader (headless): 300 frames", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal));
        // The loader must open just once: the benchmark has to count its frames through the change
        // to the menu, not load the loader again to stay on it.
        Assert.Single(game.Output, l => l.Contains("Scene 'Loader' loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bench_of_a_scene_that_does_not_exist_is_an_error_not_an_endless_run()
    {
        // The launcher looks the scene up before it loads anything and returns 1, so the 10 frames
        // are never stepped.
        using var game = GameProcess.Run(_data, Patience, "--headless", "--bench", "Nowhere", "--frames", "10");
        Assert.Equal(1, game.ExitCode);
        Assert.Contains(game.Errors, l => l.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_window_bench_of_the_loader_ends_and_prints_every_phase()
    {
        // Its load, and the menu's after the loader's moment, are the frames left out.
        using var game = GameProcess.Run(_data, Patience, "--bench", "Loader", "--frames", "300");
        output.WriteLine(string.Join('\n', game.Output));
        Assert.Equal(0, game.ExitCode);
        Assert.Empty(game.Errors);
        Assert.Contains(game.Output, l => l.StartsWith("bench Loader (standard, 1280x720, antialiasing ", StringComparison.Ordinal) && l.Contains(": 300 frames (2 load frame(s) left out, the longest ", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal));
        Assert.Single(game.Output, l => l.Contains("info: Antialiasing: ", StringComparison.Ordinal));
        // These are matched at the start of a line, so "after load frame ms " cannot stand in for
        // "frame ms "; each phase needs its own line.
        foreach (var phase in new[] { "frame ms ", "engine ms ", "submit ms ", "wait ms ", "swap ms ", "draw calls ", "after load frame ms ", "memory " })
        {
            Assert.Contains(game.Output, l => l.StartsWith(phase, StringComparison.Ordinal));
        }
        // Single fails unless exactly one line starts this way. The third word has to be a number,
        // and more than 100 triangles shows that the scene was really drawn.
        var triangles = game.Output.Single(l => l.StartsWith("triangles ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(double.Parse(triangles[2], System.Globalization.CultureInfo.InvariantCulture) > 100, string.Join(' ', triangles));
    }

    [WindowFact]
    public void Multisampling_smooths_the_edges_of_the_same_picture_in_both_presentations()
    {
        foreach (var headset in new[] { false, true })
        {
            // Both pictures come from the same scene, seed and frame count, so the sample count is
            // the only option that differs between them.
            var plain = Shoot("0", headset);
            var smooth = Shoot("4", headset);
            long differing = 0;
            double difference = 0;
            for (var y = 0; y < plain.Height; y++)
            {
                for (var x = 0; x < plain.Width; x++)
                {
                    var (a, b) = (plain.Pixel(x, y), smooth.Pixel(x, y));
                    // The three channel differences are added, giving 0 to 765. For example (200,
                    // 180, 160) against (190, 175, 150) gives 10 + 5 + 10 = 25, which just counts
                    // as differing.
                    var d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    difference += d;
                    if (d > 24) differing++;
                }
            }
            // In a 1280x720 picture of 921600 pixels the limits below allow from 461 to 46080
            // differing pixels. The lower limit matters as much as the upper: two identical
            // pictures would mean that multisampling did nothing.
            var share = differing / (double)(plain.Width * plain.Height);
            output.WriteLine($"headset {headset}: {share:P2} of pixels differ, mean difference {difference / (plain.Width * plain.Height):0.00}");
            // Edges only: a blank, shifted or flipped picture would differ almost everywhere.
            Assert.InRange(share, 0.0005, 0.05);
            Assert.InRange(difference / (plain.Width * plain.Height), 0.01, 6);
        }
    }

    private Screenshot Shoot(string samples, bool headset)
    {
        // The sample count and the presentation are both in the name, so the four pictures of the
        // test do not overwrite each other.
        var file = Path.Combine(_data, $"msaa{samples}{(headset ? "-headset" : "")}.png");
        string[] arguments = ["--scene", "Practice", "--seed", "3", "--screenshot", file, "--frames", "40", "--msaa", samples];
        using var game = GameProcess.Run(_data, Patience, headset ? [.. arguments, "--vr"] : arguments);
        Assert.Equal(0, game.ExitCode);
        var chosen = samples == "0" ? "off" : $"{samples}x multisampling";
        // The log must confirm the requested setting; otherwise the comparison could be between
        // two pictures drawn with the same antialiasing.
        Assert.Contains(game.Output, l => l.Contains($"Antialiasing: {chosen} (as asked)", StringComparison.Ordinal));
        return Screenshot.Load(file);
    }
}
