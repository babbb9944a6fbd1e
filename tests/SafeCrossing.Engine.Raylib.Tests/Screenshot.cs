/*
 * Decodes a saved picture once and answers questions about its colours: At reads one pixel, Around
 * averages a square through At, and Close compares two results.
 */
using StbImageSharp;

namespace SafeCrossing.Engine.Raylib.Tests;

/// <summary>A saved PNG read back for checks of colours in regions.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    /// <summary>
    /// Forcing four channels keeps the stride of 4 in At right whatever the PNG holds.
    /// </summary>
    public Screenshot(string path) => _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * _image.Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>The mean colour of a square around a point, so anti-aliased edges do not decide.</summary>
    public (int R, int G, int B) Around(int x, int y, int radius = 3)
    {
        // The square is clipped to the picture and n counts the pixels really read, 49 for a full
        // radius of 3. The square must overlap the picture, or n stays 0 and the division throws.
        long r = 0, g = 0, b = 0, n = 0;
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var (pr, pg, pb) = At(xx, yy);
                r += pr; g += pg; b += pb; n++;
            }
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    public static bool Close((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
