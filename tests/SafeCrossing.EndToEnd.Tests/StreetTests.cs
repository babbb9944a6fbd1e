using System.Numerics;
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The living street in a real window, in both presentations: half a minute in (fixed steps, a
/// fixed seed), the crossing is closed, the train is passing through it, cars queue before the
/// barrier and the signal's red lamps flash. The standard view's regions are where the scene
/// puts those things, seen from its first view; the headset view is checked per eye, coarsely,
/// since its lenses bend the picture.
/// </summary>
public sealed class StreetTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    // Half a minute: the lights come on at 12 s, the barriers are down at 20 s, and the train
    // runs through the crossing from about 29.6 s to 31.8 s.
    private const int Frames = 1830;

    // The first view of the scene: where the viewer stands, the way they look, the camera's field.
    private static readonly Vector3 Eye = new(-24f, 1.6f, -14f);
    private const float Yaw = 64f;
    private const float VerticalFov = 60f;

    [WindowFact]
    public void In_the_standard_view_the_train_passes_the_closed_crossing_with_the_signal_lit_and_cars_queued()
    {
        var shot = Run("street.png");
        // The signal on the viewer's side flashes: of its two lamps one is lit, the other dark.
        var left = Count(shot, IsLitLamp, Rect(new Vector3(-7.5f, 2.58f, -3.93f), new Vector3(-7.4f, 2.82f, -3.69f), shot, margin: 2));
        var right = Count(shot, IsLitLamp, Rect(new Vector3(-7.5f, 2.58f, -4.51f), new Vector3(-7.4f, 2.82f, -4.27f), shot, margin: 2));
        Above(Math.Max(left, right), 10, "lit lamp pixels at the lit lamp");
        Below(Math.Min(left, right), 3, "lit lamp pixels at the dark lamp");
        // The train fills the crossing between the rails and the wires.
        var crossing = Rect(new Vector3(-1.2f, 1.4f, -2.5f), new Vector3(1.2f, 3.8f, 2.5f), shot);
        Above(Share(shot, IsTrain, crossing), 0.6, "train share of the crossing");
        Below(Share(shot, IsSky, crossing), 0.05, "sky share of the crossing");
        // The queue on the near lane before the barrier: several paints side by side.
        var queue = Rect(new Vector3(-19.5f, 0.45f, -1.75f), new Vector3(-7.5f, 1.2f, -1.75f), shot);
        Above(Paints(shot, queue), 2, "car paints in the queue");
        Above(Share(shot, IsSky, 0, 0, shot.Width, shot.Height / 5), 0.8, "sky share at the top");
    }

    [WindowFact]
    public void In_the_headset_view_each_eye_sees_the_train_the_lit_signal_and_the_queue()
    {
        var shot = Run("street-vr.png", "--vr");
        var eye = shot.Width / 2;
        foreach (var (name, left) in new[] { ("left", 0), ("right", eye) })
        {
            // Each eye: the signal left of the middle, the train across the middle, the queue below left.
            Above(Count(shot, IsLitLamp, (left + eye * 36 / 100, shot.Height * 41 / 100, eye * 14 / 100, shot.Height * 9 / 100)), 6, $"{name} eye: lit lamp pixels");
            Above(Share(shot, IsTrain, left + eye * 12 / 100, shot.Height * 42 / 100, eye * 76 / 100, shot.Height * 5 / 100), 0.6, $"{name} eye: train share across the middle");
            Above(Paints(shot, (left + eye * 3 / 100, shot.Height * 53 / 100, eye * 32 / 100, shot.Height * 6 / 100)), 1, $"{name} eye: car paints in the queue");
        }
    }

    private Screenshot Run(string name, params string[] extra)
    {
        var dataDir = GameProcess.NewDataDir();
        var file = Path.Combine(dataDir, name);
        using var game = GameProcess.Run(dataDir, Timeout, ["--scene", "Street", "--seed", "1", "--window", "1280x720", "--screenshot", file, "--frames", $"{Frames}", .. extra]);
        var printed = string.Join('\n', game.Output.Where(l => !l.Contains(" info: ", StringComparison.Ordinal)));
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{printed}");
        Assert.Empty(game.Errors);
        Assert.Contains(game.Output, l => l.Contains("Scene 'Street' loaded", StringComparison.Ordinal));
        output.WriteLine($"screenshot: {file}");
        var shot = Screenshot.Load(file);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>Where a world point lands in the standard view's first frame, in pixels.</summary>
    private static Vector2 Project(Vector3 point, int width, int height)
    {
        var d = point - Eye;
        var yaw = Yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var scale = height / 2f / MathF.Tan(VerticalFov / 2f * MathF.PI / 180f);
        var depth = Vector3.Dot(d, forward);
        return new Vector2(width / 2f + Vector3.Dot(d, right) / depth * scale, height / 2f - d.Y / depth * scale);
    }

    /// <summary>The screen rectangle (x, y, w, h in pixels) round a world box.</summary>
    private static (int X, int Y, int W, int H) Rect(Vector3 min, Vector3 max, Screenshot shot, int margin = 0)
    {
        var corners = Enumerable.Range(0, 8).Select(i => Project(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), shot.Width, shot.Height)).ToList();
        var x0 = (int)MathF.Floor(corners.Min(c => c.X)) - margin;
        var y0 = (int)MathF.Floor(corners.Min(c => c.Y)) - margin;
        var x1 = (int)MathF.Ceiling(corners.Max(c => c.X)) + margin;
        var y1 = (int)MathF.Ceiling(corners.Max(c => c.Y)) + margin;
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private IEnumerable<(byte R, byte G, byte B)> Pixels(Screenshot shot, (int X, int Y, int W, int H) r)
    {
        output.WriteLine($"  region x {r.X} y {r.Y} w {r.W} h {r.H}");
        Assert.True(r.W > 0 && r.H > 0 && r.X >= 0 && r.Y >= 0 && r.X + r.W <= shot.Width && r.Y + r.H <= shot.Height, $"the region {r} is not inside the picture");
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X; x < r.X + r.W; x++) yield return shot.Pixel(x, y);
        }
    }

    private double Count(Screenshot shot, Func<(byte R, byte G, byte B), bool> test, (int X, int Y, int W, int H) r) => Pixels(shot, r).Count(test);

    private double Share(Screenshot shot, Func<(byte R, byte G, byte B), bool> test, (int X, int Y, int W, int H) r)
    {
        var all = Pixels(shot, r).ToList();
        return all.Count(test) / (double)all.Count;
    }

    private double Share(Screenshot shot, Func<(byte R, byte G, byte B), bool> test, int x, int y, int w, int h) => Share(shot, test, (x, y, w, h));

    /// <summary>How many distinct car paints (hues of strongly coloured pixels, foliage and sky aside) cover at least 3% of a region.</summary>
    private double Paints(Screenshot shot, (int X, int Y, int W, int H) r)
    {
        var all = Pixels(shot, r).ToList();
        var paints = all.Where(p => !IsSky(p)).Select(Paint).Where(p => p is not null).GroupBy(p => p)
            .Where(g => g.Count() >= all.Count * 0.03).Select(g => g.Key).ToList();
        output.WriteLine($"  paints: {string.Join(", ", paints)}");
        return paints.Count;
    }

    /// <summary>A car paint's name for a strongly coloured pixel, or null (grass and leaves are yellow-green, the green paint blue-green).</summary>
    private static string? Paint((byte R, byte G, byte B) p)
    {
        int max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
        if (max < 60 || max - min < 0.35 * max) return null;
        double hue;
        if (max == p.R) hue = 60.0 * ((p.G - p.B) / (double)(max - min));
        else if (max == p.G) hue = 60.0 * (2 + (p.B - p.R) / (double)(max - min));
        else hue = 60.0 * (4 + (p.R - p.G) / (double)(max - min));
        if (hue < 0) hue += 360;
        return hue switch
        {
            < 15 or >= 340 => "red",
            < 40 => "orange",
            < 70 => "yellow",
            < 125 => null,
            < 175 => "green",
            < 260 => "blue",
            _ => "purple",
        };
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

    // The signal's lit lens is unlit bright red (#FF2415); sunlit red paint is darker or bluer.
    private static bool IsLitLamp((byte R, byte G, byte B) p) => p.R >= 240 && p.G < 70 && p.B < 45;

    // The carriages' grey-white sides and dark window band, the locomotive's red, the blue stripes.
    private static bool IsTrain((byte R, byte G, byte B) p) =>
        (Math.Abs(p.R - p.B) < 30 && Math.Abs(p.G - p.B) < 30 && p.R is > 60 and < 245)
        || (p.R > 130 && p.G < 90 && p.B < 90)
        || (p.B > p.R + 40 && p.R < 110);

    private static bool IsSky((byte R, byte G, byte B) p) => p.B > 200 && p.B > p.R + 40 && p.G > 170;
}
