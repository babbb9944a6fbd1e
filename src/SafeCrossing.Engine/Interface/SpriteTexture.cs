namespace SafeCrossing.Engine.Interface;

/// <summary>
/// The decoded pixels behind one or more sprites: 8-bit RGBA, rows from the top, not
/// premultiplied. The drawing backend uploads each texture once.
/// </summary>
public sealed class SpriteTexture
{
    public SpriteTexture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' has no pixels ({width}x{height}).");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Decodes a PNG (or any format the decoder reads) into RGBA.</summary>
    public static SpriteTexture Decode(string name, Stream stream)
    {
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new SpriteTexture(name, image.Width, image.Height, image.Data);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
