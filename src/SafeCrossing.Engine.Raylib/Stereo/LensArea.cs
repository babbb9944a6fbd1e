using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Raylib.Stereo;

/// <summary>
/// Where on an eye's half of the screen the lens can show anything: bands of rows, each with the
/// columns from the first to the last pixel that is not black. Everything else stays the cleared
/// black, so the lens pass shades only these (about three quarters of the half), each pixel
/// exactly as a pass over the whole half would.
/// </summary>
internal sealed class LensArea
{
    /// <summary>Rows per band: fewer, wider strips to draw, at the cost of a few black pixels shaded at the curved sides.</summary>
    public const int BandRows = 8;

    // Pixels kept on each side of what the test finds: the shader's soft rim and image edge are
    // computed from screen derivatives, and a strip that ends a pixel early would cut a dim edge.
    private const int Margin = 2;

    // In image units (0..1): a channel this far outside the image still counts as showing, wider
    // than the shader's soft edge of one and a half screen pixels where the lens magnifies most.
    private const float ImageTolerance = 0.02f;

    private readonly List<(int Top, int Bottom, int Left, int Right)> _bands = [];
    private (int Width, int Height, float Aspect, LensDistortion? Lens) _for;

    /// <summary>The bands in pixels of the half (top and left inclusive, bottom and right exclusive), top to bottom.</summary>
    public IReadOnlyList<(int Top, int Bottom, int Left, int Right)> Bands => _bands;

    /// <summary>
    /// Finds the bands for a half of <paramref name="width"/> by <paramref name="height"/> pixels whose
    /// lens is drawn with <paramref name="eyeAspect"/> (the shader's); again only when one of them changed.
    /// </summary>
    public void Update(int width, int height, float eyeAspect, LensDistortion lens)
    {
        if (_for == (width, height, eyeAspect, lens)) return;
        _for = (width, height, eyeAspect, lens);
        _bands.Clear();
        for (var top = 0; top < height; top += BandRows)
        {
            var bottom = Math.Min(height, top + BandRows);
            var (left, right) = (int.MaxValue, int.MinValue);
            // The margin's rows above and below count too, so a band never ends where a neighbour's edge fades in.
            for (var y = Math.Max(0, top - Margin); y < Math.Min(height, bottom + Margin); y++)
            {
                if (!RowSpan(y, width, height, eyeAspect, lens, out var first, out var last)) continue;
                left = Math.Min(left, first);
                right = Math.Max(right, last);
            }
            if (left > right) continue;
            _bands.Add((top, bottom, Math.Max(0, left - Margin), Math.Min(width, right + 1 + Margin)));
        }
    }

    /// <summary>The first and last pixel of a row that may show something, looked for from either end.</summary>
    private static bool RowSpan(int y, int width, int height, float eyeAspect, LensDistortion lens, out int first, out int last)
    {
        first = last = -1;
        for (var x = 0; x < width; x++)
        {
            if (!MayShow(x, y, width, height, eyeAspect, lens)) continue;
            first = x;
            break;
        }
        if (first < 0) return false;
        for (var x = width - 1; x >= first; x--)
        {
            if (!MayShow(x, y, width, height, eyeAspect, lens)) continue;
            last = x;
            break;
        }
        return true;
    }

    /// <summary>The lens shader's test at a pixel's centre, with room for its soft edges: inside the rim, and some channel inside the image.</summary>
    internal static bool MayShow(int x, int y, int width, int height, float eyeAspect, LensDistortion lens)
    {
        var qx = ((x + 0.5f) / width - 0.5f) * 2f;
        var qy = ((y + 0.5f) / height - 0.5f) * 2f / eyeAspect;
        var r2 = qx * qx + qy * qy;
        if (MathF.Sqrt(r2) >= lens.LensRadius) return false;
        var g = lens.Factor(r2) / lens.FitScale;
        for (var channel = 0; channel < 3; channel++)
        {
            var s = g * lens.ChannelScale[channel];
            var u = qx * s * 0.5f + 0.5f;
            var v = qy * eyeAspect * s * 0.5f + 0.5f;
            if (u > -ImageTolerance && u < 1 + ImageTolerance && v > -ImageTolerance && v < 1 + ImageTolerance) return true;
        }
        return false;
    }
}
