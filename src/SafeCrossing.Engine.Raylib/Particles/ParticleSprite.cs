namespace SafeCrossing.Engine.Raylib.Particles;

/// <summary>The soft round spot every particle is drawn with: white, its alpha falling smoothly to nothing at the rim.</summary>
internal static class ParticleSprite
{
    public const int Size = 64;

    /// <summary>RGBA bytes, row by row.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        var centre = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x - centre) / (Size / 2f);
                var dy = (y - centre) / (Size / 2f);
                var d2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                // A squared falloff: a bright core and a long, gentle edge.
                var falloff = (1f - d2) * (1f - d2);
                var i = (y * Size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(falloff * 255f);
            }
        }
        return pixels;
    }
}
