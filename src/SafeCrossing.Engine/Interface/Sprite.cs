using System.Numerics;
using System.Text.Json;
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
            throw new ArgumentException($"Sprite '{Name}': region {r.X},{r.Y} {r.Width}x{r.Height} lies outside its {texture.Width}x{texture.Height} texture.");
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
        {
            throw new ArgumentException($"Sprite '{Name}': borders {border} do not fit its {r.Width}x{r.Height} region.");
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
        using var document = JsonDocument.Parse(File.ReadAllText(fullPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (!root.TryGetProperty("image", out var imageElement) || imageElement.GetString() is not { Length: > 0 } imagePath)
        {
            throw new InvalidDataException("it names no \"image\"");
        }
        if (!library.TryLoad(imagePath, typeof(Sprite), out var loaded, out var error)) throw new InvalidDataException(error);
        var whole = (Sprite)loaded!;
        Rect? region = root.TryGetProperty("region", out var r) ? ReadRect(r, "region") : null;
        var border = root.TryGetProperty("border", out var b) ? ReadBorder(b) : default;
        return new Sprite(whole.Texture, contentPath, region, border);
    }

    private static Rect ReadRect(JsonElement element, string field)
    {
        var v = Numbers(element, field);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    private static Vector4 ReadBorder(JsonElement element)
    {
        var v = Numbers(element, "border");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static float[] Numbers(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 4)
        {
            throw new InvalidDataException($"\"{field}\" must be an array of four numbers");
        }
        return [.. element.EnumerateArray().Select(e => e.GetSingle())];
    }

    public override string ToString() => Name;
}
