using System.Numerics;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// White shapes with smooth edges, made in code, to be tinted by an image's colour: the gaze
/// ring, dots, and rounded panels that slice cleanly.
/// </summary>
public static class SpriteShapes
{
    /// <summary>A ring touching the edges of a square of <paramref name="diameter"/> pixels.</summary>
    public static Sprite Ring(int diameter, float thickness, string name = "ring")
    {
        var outer = diameter * 0.5f;
        var inner = Math.Max(0f, outer - thickness);
        var centre = new Vector2(outer);
        return Make(name, diameter, diameter, p =>
        {
            var d = Vector2.Distance(p, centre);
            return MathF.Max(d - outer, inner - d);
        });
    }

    public static Sprite Disc(int diameter, string name = "disc")
    {
        var radius = diameter * 0.5f;
        var centre = new Vector2(radius);
        return Make(name, diameter, diameter, p => Vector2.Distance(p, centre) - radius);
    }

    /// <summary>A rounded rectangle whose corners are its sprite borders, so a sliced image keeps them round at any size.</summary>
    public static Sprite RoundedRectangle(int width, int height, float radius, string name = "rounded")
    {
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        var half = new Vector2(width, height) * 0.5f;
        var inner = half - new Vector2(radius);
        var sprite = Make(name, width, height, p =>
        {
            var q = Vector2.Abs(p - half) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
        var b = MathF.Ceiling(radius);
        return new Sprite(sprite.Texture, name, null, new Vector4(b, b, b, b));
    }

    /// <summary>Coverage from a signed distance (negative inside), sampled at each pixel centre.</summary>
    private static Sprite Make(string name, int width, int height, Func<Vector2, float> signedDistance)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var coverage = Math.Clamp(0.5f - signedDistance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        return new Sprite(new Rendering.Texture(name, width, height, pixels), name);
    }
}
