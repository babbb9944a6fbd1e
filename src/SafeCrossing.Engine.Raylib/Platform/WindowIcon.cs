using System.Runtime.InteropServices;
using Raylib_cs;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Rendering;
using Texture = SafeCrossing.Engine.Rendering.Texture;

namespace SafeCrossing.Engine.Raylib.Platform;

/// <summary>
/// The window's icon from PNG files, one image per size so the window system picks the one it
/// draws. Each file is checked and decoded here before native code sees its pixels; a missing or
/// bad file is one warning and is left out, never a failed start.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Icons are small; a bigger image would only swell the window's property on X11.</summary>
    public const int MaxSide = 256;

    public const long MaxFileBytes = 1 << 20;

    /// <summary>The files that could be read, in the order given; a warning for each one that could not.</summary>
    public static List<Texture> Load(IEnumerable<string> files)
    {
        var images = new List<Texture>();
        foreach (var file in files)
        {
            try
            {
                var image = Texture.Decode(Path.GetFileName(file), ContentFile.ReadBytes(file, MaxFileBytes));
                if (image.Width > MaxSide || image.Height > MaxSide)
                {
                    throw new InvalidDataException($"a {image.Width}x{image.Height} image, larger than the {MaxSide}x{MaxSide} an icon may be");
                }
                images.Add(image);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"The window icon {file} was not used: {ex.Message}");
            }
        }
        return images;
    }

    /// <summary>Gives the open window the images (decoded 8-bit RGBA, as the window system wants them).</summary>
    public static unsafe void Apply(IReadOnlyList<Texture> images)
    {
        if (images.Count == 0) return;
        var native = new Image[images.Count];
        try
        {
            for (var i = 0; i < images.Count; i++)
            {
                var pixels = images[i].Pixels;
                var copy = NativeMemory.Alloc((nuint)pixels.Length);
                pixels.CopyTo(new Span<byte>(copy, pixels.Length));
                native[i] = new Image
                {
                    Data = copy,
                    Width = images[i].Width,
                    Height = images[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system keeps a copy of its own.
            fixed (Image* first = native) Raylib_cs.Raylib.SetWindowIcons(first, native.Length);
        }
        finally
        {
            foreach (var image in native) NativeMemory.Free(image.Data);
        }
    }
}
