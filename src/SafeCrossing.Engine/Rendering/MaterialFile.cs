/*
 * Builds a Material from a JSON asset file. Load reads the fields in turn and sets only those
 * present, so the rest keep the defaults of a new Material: white, no glow, no texture, opaque,
 * lit and single-sided. NameOf derives the asset's name from its path, and MeshFile uses it for
 * meshes too.
 */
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
        var root = ContentFile.Read(contentPath, fullPath).Object("Color", "Texture", "Emission", "Transparent", "Unlit", "DoubleSided");
        var material = new Material(NameOf(contentPath));
        if (root.Get("Color") is { } color) material.Color = color.Color();
        if (root.Get("Emission") is { } emission) material.Emission = emission.Color();
        if (root.Get("Transparent") is { } transparent) material.Transparent = transparent.Bool();
        if (root.Get("Unlit") is { } unlit) material.Unlit = unlit.Bool();
        if (root.Get("DoubleSided") is { } doubleSided) material.DoubleSided = doubleSided.Bool();
        if (root.Get("Texture") is { } texture)
        {
            // The texture is loaded through the content library, and a failure is raised as a
            // fault of the Texture value, so the whole material fails to load.
            if (!content.TryLoad(texture.String(), typeof(Texture), out var asset, out var error)) throw texture.Fault(error);
            material.Texture = (Texture)asset!;
        }
        return material;
    }

    /// <summary>"materials/roof.material.json" is named "roof".</summary>
    public static string NameOf(string contentPath)
    {
        var file = Path.GetFileName(ContentLibrary.FilePart(contentPath));
        // Cuts at the first dot, so "roof.old.material.json" also gives "roof"; a file name that
        // starts with a dot is kept whole, which avoids an empty name.
        var dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
