using System.Numerics;
using SafeCrossing.Engine.Raylib.Stereo;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Raylib.Tests.Stereo;

public sealed class LensAreaTests
{
    public static TheoryData<int, int, float, float, float, float> Halves => new()
    {
        // width, height, k1, k2, lens radius, fill
        { 640, 720, 0.22f, 0.24f, 1.1f, 0.97f }, // the standard lens on a 1280x720 window
        { 641, 720, 0.22f, 0.24f, 1.1f, 0.97f }, // the right half of an odd-width window
        { 960, 1080, 0.22f, 0.24f, 1.1f, 0.97f },
        { 400, 300, 0.5f, 0.1f, 0.9f, 1f },      // a strong lens on a wide half: the rim cuts more
        { 200, 500, 0.05f, 0f, 2f, 0.8f },       // a weak lens with a rim outside the half
    };

    [Theory]
    [MemberData(nameof(Halves))]
    public void Every_pixel_the_lens_shows_lies_in_a_band_and_much_of_the_black_is_left_out(int width, int height, float k1, float k2, float radius, float fill)
    {
        var lens = new LensDistortion { K1 = k1, K2 = k2, LensRadius = radius, Fill = fill };
        var aspect = width / (float)height;
        var area = new LensArea();
        area.Update(width, height, aspect, lens);

        var covered = new bool[width, height];
        var lastBottom = 0;
        foreach (var (top, bottom, left, right) in area.Bands)
        {
            Assert.True(top >= lastBottom && bottom > top && left >= 0 && right <= width && left < right, $"band {top}-{bottom} {left}-{right}");
            lastBottom = bottom;
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++) covered[x, y] = true;
            }
        }

        long shown = 0, drawn = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (covered[x, y]) drawn++;
                if (!ShowsAnything(x, y, width, height, aspect, lens)) continue;
                shown++;
                Assert.True(covered[x, y], $"pixel ({x}, {y}) shows the picture but is in no band");
            }
        }
        // Drawn, but not shown: the black round the barrel that the strips need not shade.
        var leftOut = 1 - drawn / (double)(width * height);
        var black = 1 - shown / (double)(width * height);
        Assert.True(black < 0.05 || leftOut > black * 0.6, $"{leftOut:P1} of the half left out, {black:P1} of it black");
    }

    [Fact]
    public void The_bands_follow_a_change_of_size_or_lens()
    {
        var area = new LensArea();
        area.Update(640, 720, 640f / 720f, LensDistortion.Standard);
        var standard = area.Bands.ToArray();
        area.Update(640, 720, 640f / 720f, new LensDistortion { LensRadius = 0.5f });
        Assert.True(area.Bands.Count < standard.Length, "a smaller rim gives fewer bands");
        area.Update(320, 720, 640f / 720f, new LensDistortion { LensRadius = 0.5f });
        Assert.True(area.Bands.Max(b => b.Right) <= 320);
    }

    // The engine's own mapping, any channel, at any corner or the centre of the pixel (the shader's
    // edges are soft over about a pixel): inside the image and inside the rim.
    private static bool ShowsAnything(int x, int y, int width, int height, float aspect, LensDistortion lens)
    {
        ReadOnlySpan<Vector2> offsets = [new(0.5f, 0.5f), new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        foreach (var offset in offsets)
        {
            var screen = new Vector2((x + offset.X) / width, (y + offset.Y) / height);
            var q = (screen - new Vector2(0.5f)) * 2f;
            q.Y /= aspect;
            if (q.Length() >= lens.LensRadius) continue;
            for (var channel = 0; channel < 3; channel++)
            {
                var p = lens.SourcePoint(screen, aspect, channel);
                if (p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f) return true;
            }
        }
        return false;
    }
}
