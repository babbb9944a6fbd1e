using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// A picture for images: a region of a texture and, for nine-piece drawing, its borders.
/// Loaded from a ".png" file (the whole picture) or a ".sprite.json" file naming a PNG,
/// a region and borders.
/// </summary>
public sealed class Sprite
{
    /// <param name="region">Pixels of the texture, X and Y from its top left corner; null for the whole texture.</param>
    /// <param name="border">Left, bottom, right and top border in pixels, for sliced images.</param>
    public Sprite(Texture texture, string? name = null, Rect? region = null, Vector4 border = default)
    {
        Texture = texture;
        Name = name ?? texture.Name;
        var r = region ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > texture.Width || r.YMax > texture.Height)
        {
            throw new ArgumentException($"Sprite '{Name}': region {r.X},{r.Y} {r.Width}x{r.Height} lies outside its {texture.Width}x{texture.Height} texture.", nameof(region));
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
        {
            throw new ArgumentException($"Sprite '{Name}': borders {border} do not fit its {r.Width}x{r.Height} region.", nameof(border));
        }
        Region = r;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The sprite's pixels in its texture, X and Y from the top left corner.</summary>
    public Rect Region { get; }

    /// <summary>Left, bottom, right and top border in pixels.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => Region.Size;

    /// <summary>Texture coordinate of the region's top left corner.</summary>
    public Vector2 UvTopLeft => new(Region.X / Texture.Width, Region.Y / Texture.Height);

    /// <summary>Texture coordinate of the region's bottom right corner.</summary>
    public Vector2 UvBottomRight => new(Region.XMax / Texture.Width, Region.YMax / Texture.Height);

    /// <summary>The whole picture of a PNG, sharing the decoded texture with materials that use the same file.</summary>
    public static Sprite LoadPng(Content.ContentLibrary library, string contentPath)
    {
        if (!library.TryLoad(contentPath, typeof(Texture), out var texture, out var error)) throw new InvalidDataException(error);
        return new Sprite((Texture)texture!, contentPath);
    }

    /// <summary>Reads {"image": "a/b.png", "region": [x, y, w, h], "border": [left, bottom, right, top]}.</summary>
    public static Sprite LoadDescription(Content.ContentLibrary library, string contentPath, string fullPath)
    {
        var root = Content.ContentFile.Read(contentPath, fullPath).Object("image", "region", "border");
        var image = root.Require("image");
        if (image.String().Length == 0) throw image.Fault("names no picture");
        if (!library.TryLoad(image.String(), typeof(Sprite), out var loaded, out var error)) throw image.Fault(error);
        var whole = (Sprite)loaded!;
        var regionValue = root.Get("region");
        var borderValue = root.Get("border");
        Rect? region = regionValue?.Floats(4, "[x, y, width, height]") is { } r ? new Rect(r[0], r[1], r[2], r[3]) : null;
        var border = borderValue?.Floats(4, "[left, bottom, right, top]") is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : default;
        try
        {
            return new Sprite(whole.Texture, contentPath, region, border);
        }
        catch (ArgumentException ex)
        {
            var at = ex.ParamName == nameof(border) ? borderValue : regionValue;
            throw (at ?? root).Fault(ex.Message.Split(" (Parameter")[0]);
        }
    }

    public override string ToString() => Name;
}
