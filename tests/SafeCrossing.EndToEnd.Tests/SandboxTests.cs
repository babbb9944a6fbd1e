using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The engine's demonstration place, opened by name in a real window and photographed in both
/// presentations: it must start and end cleanly and show its world, its interface and, in the
/// headset view, two eye pictures inside the lens surround.
/// </summary>
public sealed class SandboxTests(ITestOutputHelper output)
{
    private const int Frames = 150;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void Standard_view_shows_a_lit_world_with_its_interface_and_no_divider()
    {
        if (Shoot(headset: false) is not { } shot) return;
        // The world below the horizon: grass, road, track, board, barrier, shaded faces.
        Above(shot.DistinctColours(0.05f, 0.45f, 0.9f, 0.5f), 24, "colours of the world below the horizon");
        // The sky above the world, with the fireworks and the windmill in it.
        Assert.True(IsSky(shot.Mean(0.45f, 0.02f, 0.5f, 0.15f)), "no sky at the top of the picture");
        Above(shot.Fraction(IsVivid, 0.4f, 0, 0.6f, 0.3f), 0.002, "vivid share of the sky (the fireworks)");
        // One picture: no black band down the middle, nothing black at the sides.
        foreach (var x in new[] { 0f, 0.495f, 0.99f })
        {
            Below(shot.Fraction(IsBlack, x, 0, 0.01f, 1), 0.05, $"black share of the column at x = {x}");
        }
        // The screen panel: light, with red and dark lettering; the world board: yellow.
        Above(shot.Fraction(IsLight, 0.03f, 0.04f, 0.4f, 0.14f), 0.6, "light share of the corner panel");
        Above(shot.Fraction(IsRed, 0.1f, 0.06f, 0.26f, 0.05f), 0.05, "red share of the panel's title line");
        Above(shot.Fraction(IsDark, 0.1f, 0.12f, 0.2f, 0.04f), 0.05, "dark share of the panel's second line");
        Above(shot.Fraction(IsYellow, 0.2f, 0.47f, 0.17f, 0.12f), 0.4, "yellow share of the board in the world");
    }

    [Fact]
    public void Headset_view_shows_two_similar_eye_pictures_inside_the_lens_surround()
    {
        if (Shoot(headset: true) is not { } shot) return;
        // The lens surround: black at the far edges and down the divider between the eyes.
        Above(shot.Fraction(IsBlack, 0, 0, 0.01f, 1), 0.9, "black share of the left edge");
        Above(shot.Fraction(IsBlack, 0.99f, 0, 0.01f, 1), 0.9, "black share of the right edge");
        foreach (var (x, y) in new[] { (0f, 0f), (0.96f, 0f), (0f, 0.94f), (0.96f, 0.94f) })
        {
            Above(shot.Fraction(IsBlack, x, y, 0.04f, 0.06f), 0.98, $"black share of the corner at ({x}, {y})");
        }
        Above(shot.Fraction(IsBlack, 0.494f, 0, 0.012f, 1), 0.8, "black share of the divider between the eyes");
        // A picture in the middle of each eye.
        foreach (var x in new[] { 0.15f, 0.65f })
        {
            Below(shot.Fraction(IsBlack, x, 0.3f, 0.2f, 0.4f), 0.02, $"black share of the eye's middle at x = {x}");
            Above(shot.DistinctColours(x, 0.3f, 0.2f, 0.4f), 40, $"colours of the eye's middle at x = {x}");
        }
        // Both eyes see nearly the same picture: cell by cell, their mean colours agree.
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                float x = 0.05f + column * 0.1f, y = 0.1f + row * 0.2f;
                var left = shot.Mean(x, y, 0.1f, 0.2f);
                var right = shot.Mean(x + 0.5f, y, 0.1f, 0.2f);
                var difference = Math.Max(Math.Abs(left.R - right.R), Math.Max(Math.Abs(left.G - right.G), Math.Abs(left.B - right.B)));
                Below(difference, 8, $"difference of the eyes in cell ({column}, {row})");
            }
        }
    }

    private Screenshot? Shoot(bool headset)
    {
        if (!GameProcess.HasDisplay)
        {
            output.WriteLine("No DISPLAY: the window tests run under Xvfb (see the README's test command).");
            return null;
        }
        var dataDir = GameProcess.NewDataDir();
        var file = Path.Combine(dataDir, "sandbox.png");
        string[] arguments = ["--scene", "Sandbox", "--seed", "7", "--screenshot", file, "--frames", Frames.ToString()];
        using var game = GameProcess.Run(dataDir, Timeout, headset ? [.. arguments, "--vr"] : arguments);
        var printed = string.Join('\n', game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{printed}");
        Assert.Empty(game.Errors);
        Assert.Contains(game.Output, l => l.Contains("Scene 'Sandbox' loaded", StringComparison.Ordinal));
        Assert.True(File.Exists(file), $"no screenshot was saved:\n{printed}");
        return Screenshot.Load(file);
    }

    private void Above(double value, double least, string what)
    {
        output.WriteLine($"{what}: {value:0.###}");
        Assert.True(value > least, $"{what}: {value:0.###} is not above {least}");
    }

    private void Below(double value, double most, string what)
    {
        output.WriteLine($"{what}: {value:0.###}");
        Assert.True(value < most, $"{what}: {value:0.###} is not below {most}");
    }

    private static bool IsBlack((byte R, byte G, byte B) p) => p.R < 16 && p.G < 16 && p.B < 16;

    private static bool IsDark((byte R, byte G, byte B) p) => p.R < 90 && p.G < 90 && p.B < 90;

    private static bool IsLight((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 110 && p.B < 110;

    private static bool IsYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 120;

    private static bool IsVivid((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 150;

    private static bool IsSky((double R, double G, double B) mean) => mean.B > 180 && mean.B > mean.R + 20;
}
