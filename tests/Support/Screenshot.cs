using StbImageSharp;

namespace SafeCrossing.Tests.Support;

/// <summary>A saved picture of the game, looked at by regions and colours rather than pixel by pixel.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Colours found in a region (x, y, width, height as fractions of the picture), quantised to 4 bits a channel.</summary>
    public int DistinctColours(float x = 0, float y = 0, float w = 1, float h = 1)
    {
        var seen = new HashSet<int>();
        foreach (var (r, g, b) in Region(x, y, w, h)) seen.Add(((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4));
        return seen.Count;
    }

    /// <summary>The mean colour of a region.</summary>
    public (double R, double G, double B) Mean(float x = 0, float y = 0, float w = 1, float h = 1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var p in Region(x, y, w, h))
        {
            r += p.R;
            g += p.G;
            b += p.B;
            n++;
        }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>The share of pixels in a region that a test accepts.</summary>
    public double Fraction(Func<(byte R, byte G, byte B), bool> test, float x = 0, float y = 0, float w = 1, float h = 1)
    {
        var all = 0;
        var hits = 0;
        foreach (var p in Region(x, y, w, h))
        {
            all++;
            if (test(p)) hits++;
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>The mean colour of a square around a point, so anti-aliased edges do not decide.</summary>
    public (int R, int G, int B) Around(int x, int y, int radius = 3)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var (pr, pg, pb) = Pixel(xx, yy);
                r += pr; g += pg; b += pb; n++;
            }
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    public static bool Close((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private IEnumerable<(byte R, byte G, byte B)> Region(float x, float y, float w, float h)
    {
        int x0 = (int)(x * Width), y0 = (int)(y * Height);
        int x1 = Math.Min(Width, (int)((x + w) * Width)), y1 = Math.Min(Height, (int)((y + h) * Height));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++) yield return Pixel(px, py);
        }
    }
}
