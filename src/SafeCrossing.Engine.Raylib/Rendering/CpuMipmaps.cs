using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// Mipmaps made on the CPU instead of by the GL: a software GL makes them by drawing with a
/// shader it compiles the first time each kind of texture needs one, tens of milliseconds that
/// would land in the middle of a frame.
/// </summary>
internal static class CpuMipmaps
{
    /// <summary>A texture with a full chain of mipmaps made from <paramref name="image"/> (which is left as it was).</summary>
    public static Texture2D Upload(Image image)
    {
        // The copy is raylib's own memory, which adding mipmaps reallocates.
        var copy = RL.ImageCopy(image);
        RL.ImageMipmaps(ref copy);
        var texture = RL.LoadTextureFromImage(copy);
        RL.UnloadImage(copy);
        return texture;
    }

    /// <summary>Replaces a texture without mipmaps by one with them, made from its pixels.</summary>
    public static void Add(ref Texture2D texture)
    {
        if (texture.Mipmaps > 1 || texture.Id == 0) return;
        var image = RL.LoadImageFromTexture(texture);
        if (image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            RL.GenTextureMipmaps(ref texture);
            return;
        }
        RL.ImageMipmaps(ref image);
        var replaced = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (replaced.Id == 0)
        {
            RL.GenTextureMipmaps(ref texture);
            return;
        }
        RL.UnloadTexture(texture);
        texture = replaced;
    }
}
