using System.Numerics;
using System.Text.Json;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Reads <c>content/meshes/NAME.mesh.json</c>: a model put together from primitives (and
/// other mesh files), each placed with a position, a rotation (Euler degrees) and a scale,
/// and drawn with a material slot.
/// <code>
/// {
///   "Materials": ["materials/wall.material.json", "materials/roof.material.json"],
///   "Parts": [
///     { "Shape": "Box", "Size": [4, 3, 5], "Position": [0, 1.5, 0] },
///     { "Shape": "Wedge", "Size": [4.4, 1.5, 5.6], "Position": [0, 3.75, 0], "Slot": 1 },
///     { "Shape": "Cylinder", "Size": [0.4, 1, 0.4], "Segments": 8, "Material": "materials/brick.material.json" },
///     { "Mesh": "meshes/window.mesh.json", "Position": [1, 1.5, -2.5], "Rotation": [0, 180, 0], "Slot": 2 },
///     { "Outline": [[-0.5, 0], [0.5, 0], [0, 0.9]], "Depth": 0.05, "Position": [0, 2, -2.6], "Slot": 1 }
///   ]
/// }
/// </code>
/// A part's slot is "Slot" (default 0), or the slot of its "Material", which joins the list
/// if it is not in it yet. A placed mesh file keeps its own slots, numbered from the part's.
/// An outline is a flat polygon in X and Y (not crossing itself) made solid along Z, its
/// front facing -Z.
/// </summary>
public sealed class MeshFile
{
    public const string Suffix = ".mesh.json";

    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public Mesh Load(ContentLibrary content, string contentPath, string fullPath)
    {
        var file = ContentLibrary.FilePart(contentPath);
        if (!_loading.Add(file)) throw new FormatException($"'{file}' places itself, directly or through another mesh");
        try
        {
            using var doc = ContentJson.Read(fullPath);
            return Build(content, doc.RootElement, MaterialFile.NameOf(contentPath));
        }
        finally
        {
            _loading.Remove(file);
        }
    }

    private static Mesh Build(ContentLibrary content, JsonElement root, string name)
    {
        var f = ContentJson.Fields(root, "", "Materials", "Parts");
        var materials = new List<Material?>();
        if (f.TryGetValue("Materials", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw ContentJson.Error("Materials", "expected a list of material paths");
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var where = $"Materials[{i++}]";
                materials.Add(item.ValueKind == JsonValueKind.Null ? null : LoadMaterial(content, ContentJson.String(item, where), where));
            }
        }
        if (!f.TryGetValue("Parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
        {
            throw ContentJson.Error("Parts", "a mesh needs a list of one or more parts");
        }
        var builder = new MeshBuilder();
        var index = 0;
        foreach (var part in parts.EnumerateArray()) AddPart(content, builder, part, $"Parts[{index++}]", materials);
        for (var s = 0; s < materials.Count; s++)
        {
            if (materials[s] is { } m) builder.SetSlotMaterial(s, m);
        }
        return builder.Build(name);
    }

    private static void AddPart(ContentLibrary content, MeshBuilder builder, JsonElement part, string where, List<Material?> materials)
    {
        var f = ContentJson.Fields(part, where, "Shape", "Mesh", "Outline", "Depth", "Size", "Segments", "Position", "Rotation", "Scale", "Slot", "Material");
        var position = f.TryGetValue("Position", out var p) ? ContentJson.Vector3(p, ContentJson.Join(where, "Position")) : Vector3.Zero;
        var rotation = f.TryGetValue("Rotation", out var r) ? Rotations.FromEuler(ContentJson.Vector3(r, ContentJson.Join(where, "Rotation"))) : Quaternion.Identity;
        var scale = f.TryGetValue("Scale", out var s) ? ContentJson.Vector3(s, ContentJson.Join(where, "Scale")) : Vector3.One;

        var slot = 0;
        if (f.TryGetValue("Slot", out var slotValue))
        {
            if (f.ContainsKey("Material")) throw ContentJson.Error(where, "give a part either a Slot or a Material, not both");
            slot = ContentJson.Int(slotValue, ContentJson.Join(where, "Slot"));
            if (slot is < 0 or > 63) throw ContentJson.Error(ContentJson.Join(where, "Slot"), "a slot is from 0 to 63");
        }
        else if (f.TryGetValue("Material", out var m))
        {
            var material = LoadMaterial(content, ContentJson.String(m, ContentJson.Join(where, "Material")), ContentJson.Join(where, "Material"));
            slot = materials.IndexOf(material);
            if (slot < 0)
            {
                slot = materials.Count;
                materials.Add(material);
            }
        }

        Mesh mesh;
        var kinds = (f.ContainsKey("Shape") ? 1 : 0) + (f.ContainsKey("Mesh") ? 1 : 0) + (f.ContainsKey("Outline") ? 1 : 0);
        if (kinds > 1) throw ContentJson.Error(where, "a part is one of a Shape (with Size, Segments), a Mesh, or an Outline (with Depth)");
        if (!f.ContainsKey("Outline") && f.ContainsKey("Depth")) throw ContentJson.Error(where, "Depth belongs to an Outline");
        if (f.TryGetValue("Outline", out var outline))
        {
            if (f.ContainsKey("Size") || f.ContainsKey("Segments")) throw ContentJson.Error(where, "an Outline has a Depth, not a Size or Segments");
            mesh = ReadOutline(outline, f.TryGetValue("Depth", out var d) ? d : (JsonElement?)null, where);
        }
        else if (f.TryGetValue("Mesh", out var meshPath))
        {
            if (f.ContainsKey("Size") || f.ContainsKey("Segments"))
            {
                throw ContentJson.Error(where, "a part is a Shape (with Size, Segments) or a Mesh, not both");
            }
            var path = ContentJson.String(meshPath, ContentJson.Join(where, "Mesh"));
            if (!content.TryLoad(path, typeof(Mesh), out var asset, out var error)) throw ContentJson.Error(ContentJson.Join(where, "Mesh"), error);
            mesh = (Mesh)asset!;
        }
        else
        {
            if (!f.TryGetValue("Shape", out var shapeValue)) throw ContentJson.Error(where, "a part needs a Shape, a Mesh or an Outline");
            var shape = ContentJson.Enum<PrimitiveShape>(shapeValue, ContentJson.Join(where, "Shape"));
            if (shape == PrimitiveShape.None) throw ContentJson.Error(ContentJson.Join(where, "Shape"), "'None' is no shape to build");
            var size = f.TryGetValue("Size", out var sz) ? ContentJson.Vector3(sz, ContentJson.Join(where, "Size")) : Vector3.One;
            var segments = f.TryGetValue("Segments", out var seg) ? ContentJson.Int(seg, ContentJson.Join(where, "Segments")) : Primitives.DefaultSegments;
            if (segments is < Primitives.MinSegments or > Primitives.MaxSegments)
            {
                throw ContentJson.Error(ContentJson.Join(where, "Segments"), $"from {Primitives.MinSegments} to {Primitives.MaxSegments}");
            }
            mesh = Primitives.Create(shape, size, segments);
        }
        builder.Add(mesh, position, rotation, scale, slot);
    }

    /// <summary>"Outline": [[x, y], ...] in the XY plane, "Depth" along Z (default 0.1).</summary>
    private static Mesh ReadOutline(JsonElement outline, JsonElement? depthValue, string where)
    {
        var at = ContentJson.Join(where, "Outline");
        if (outline.ValueKind != JsonValueKind.Array) throw ContentJson.Error(at, "expected a list of corners [x, y]");
        var points = new List<Vector2>();
        var i = 0;
        foreach (var corner in outline.EnumerateArray())
        {
            var c = $"{at}[{i++}]";
            if (corner.ValueKind != JsonValueKind.Array || corner.GetArrayLength() != 2) throw ContentJson.Error(c, "expected [x, y]");
            points.Add(new Vector2(ContentJson.Float(corner[0], c), ContentJson.Float(corner[1], c)));
        }
        var depth = 0.1f;
        if (depthValue is { } dv)
        {
            depth = ContentJson.Float(dv, ContentJson.Join(where, "Depth"));
            if (!(depth > 0)) throw ContentJson.Error(ContentJson.Join(where, "Depth"), "must be above zero");
        }
        try
        {
            return Primitives.Extrusion(points, depth);
        }
        catch (ArgumentException ex)
        {
            throw ContentJson.Error(at, ex.Message);
        }
    }

    private static Material LoadMaterial(ContentLibrary content, string path, string where) =>
        content.TryLoad(path, typeof(Material), out var asset, out var error) ? (Material)asset! : throw ContentJson.Error(where, error);
}
