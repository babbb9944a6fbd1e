using StbImageSharp;

namespace SafeCrossing.Engine.Rendering;

/// <summary>An image in memory, 8-bit RGBA rows from the top; the backend uploads it once.</summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} RGBA image has {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Blends between texels when magnified; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Decodes a PNG into RGBA, once its structure is checked.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sound PNG; the message says which byte and why.</exception>
    public static Texture Decode(string name, byte[] file)
    {
        PngValidator.Check(file);
        var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    /// <summary>Reads a PNG content file; a fault names the file and the byte.</summary>
    public static Texture Load(string contentPath, string fullPath)
    {
        var file = Content.ContentLibrary.FilePart(contentPath);
        try
        {
            return Decode(MaterialFile.NameOf(contentPath), Content.ContentFile.ReadBytes(fullPath, PngValidator.MaxFileBytes));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
