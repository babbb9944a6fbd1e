using SafeCrossing.Engine.Content;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Reads <c>content/materials/NAME.material.json</c>:
/// <c>{ "Color": "#RRGGBB", "Texture": "textures/x.png", "Emission": "#000000",
/// "Transparent": false, "Unlit": false, "DoubleSided": false }</c>, every field optional.
/// </summary>
public static class MaterialFile
{
    public const string Suffix = ".material.json";

    public static Material Load(ContentLibrary content, string contentPath, string fullPath)
    {
        using var doc = ContentJson.Read(fullPath);
        var f = ContentJson.Fields(doc.RootElement, "", "Color", "Texture", "Emission", "Transparent", "Unlit", "DoubleSided");
        var material = new Material(NameOf(contentPath));
        if (f.TryGetValue("Color", out var color)) material.Color = ContentJson.Color(color, "Color");
        if (f.TryGetValue("Emission", out var emission)) material.Emission = ContentJson.Color(emission, "Emission");
        if (f.TryGetValue("Transparent", out var transparent)) material.Transparent = ContentJson.Bool(transparent, "Transparent");
        if (f.TryGetValue("Unlit", out var unlit)) material.Unlit = ContentJson.Bool(unlit, "Unlit");
        if (f.TryGetValue("DoubleSided", out var doubleSided)) material.DoubleSided = ContentJson.Bool(doubleSided, "DoubleSided");
        if (f.TryGetValue("Texture", out var texture))
        {
            var path = ContentJson.String(texture, "Texture");
            if (!content.TryLoad(path, typeof(Texture), out var asset, out var error)) throw ContentJson.Error("Texture", error);
            material.Texture = (Texture)asset!;
        }
        return material;
    }

    /// <summary>"materials/roof.material.json" is named "roof".</summary>
    public static string NameOf(string contentPath)
    {
        var file = Path.GetFileName(ContentLibrary.FilePart(contentPath));
        var dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
