using System.Numerics;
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

    /// <summary>Parts in one file at most; the largest model has a few dozen.</summary>
    public const int MaxParts = 4096;

    private const int MaxSlot = 63;

    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public Mesh Load(ContentLibrary content, string contentPath, string fullPath)
    {
        var file = ContentLibrary.FilePart(contentPath);
        if (!_loading.Add(file)) throw new InvalidDataException($"'{file}' places itself, directly or through another mesh");
        try
        {
            return Build(content, ContentFile.Read(contentPath, fullPath), MaterialFile.NameOf(contentPath));
        }
        finally
        {
            _loading.Remove(file);
        }
    }

    private static Mesh Build(ContentLibrary content, ContentValue root, string name)
    {
        root.Object("Materials", "Parts");
        var materials = new List<Material?>();
        if (root.Get("Materials") is { } list)
        {
            foreach (var item in list.Items()) materials.Add(item.IsNull ? null : LoadMaterial(content, item));
        }
        var parts = root.Get("Parts");
        if (parts is null || !parts.IsArray || parts.Count == 0)
        {
            throw (parts ?? root).Fault(parts is null ? "Parts: a mesh needs a list of one or more parts" : "a mesh needs a list of one or more parts");
        }
        if (parts.Count > MaxParts) throw parts.Fault($"{parts.Count} parts are more than a mesh file may have ({MaxParts})");
        var builder = new MeshBuilder();
        foreach (var part in parts.Items()) AddPart(content, builder, part, materials);
        for (var s = 0; s < materials.Count; s++)
        {
            if (materials[s] is { } m) builder.SetSlotMaterial(s, m);
        }
        return builder.Build(name);
    }

    private static void AddPart(ContentLibrary content, MeshBuilder builder, ContentValue part, List<Material?> materials)
    {
        part.Object("Shape", "Mesh", "Outline", "Depth", "Size", "Segments", "Position", "Rotation", "Scale", "Slot", "Material");
        var position = part.Get("Position")?.Vector3() ?? Vector3.Zero;
        var rotation = part.Get("Rotation") is { } r ? Rotations.FromEuler(r.Vector3()) : Quaternion.Identity;
        var scale = part.Get("Scale")?.Vector3() ?? Vector3.One;

        var slot = 0;
        if (part.Get("Slot") is { } slotValue)
        {
            if (part.Has("Material")) throw part.Fault("give a part either a Slot or a Material, not both");
            slot = slotValue.Int(0, MaxSlot);
        }
        else if (part.Get("Material") is { } m)
        {
            var material = LoadMaterial(content, m);
            slot = materials.IndexOf(material);
            if (slot < 0)
            {
                slot = materials.Count;
                materials.Add(material);
            }
        }

        Mesh mesh;
        var kinds = (part.Has("Shape") ? 1 : 0) + (part.Has("Mesh") ? 1 : 0) + (part.Has("Outline") ? 1 : 0);
        if (kinds > 1) throw part.Fault("a part is one of a Shape (with Size, Segments), a Mesh, or an Outline (with Depth)");
        if (!part.Has("Outline") && part.Has("Depth")) throw part.Fault("Depth belongs to an Outline");
        if (part.Get("Outline") is { } outline)
        {
            if (part.Has("Size") || part.Has("Segments")) throw part.Fault("an Outline has a Depth, not a Size or Segments");
            mesh = ReadOutline(outline, part.Get("Depth"));
        }
        else if (part.Get("Mesh") is { } meshValue)
        {
            if (part.Has("Size") || part.Has("Segments"))
            {
                throw part.Fault("a part is a Shape (with Size, Segments) or a Mesh, not both");
            }
            if (!content.TryLoad(meshValue.String(), typeof(Mesh), out var asset, out var error)) throw meshValue.Fault(error);
            mesh = (Mesh)asset!;
        }
        else
        {
            var shapeValue = part.Get("Shape") ?? throw part.Fault("a part needs a Shape, a Mesh or an Outline");
            var shape = shapeValue.Enum<PrimitiveShape>();
            if (shape == PrimitiveShape.None) throw shapeValue.Fault("'None' is no shape to build");
            var size = part.Get("Size")?.Vector3() ?? Vector3.One;
            var segments = part.Get("Segments")?.Int(Primitives.MinSegments, Primitives.MaxSegments) ?? Primitives.DefaultSegments;
            mesh = Primitives.Create(shape, size, segments);
        }
        builder.Add(mesh, position, rotation, scale, slot);
    }

    /// <summary>"Outline": [[x, y], ...] in the XY plane, "Depth" along Z (default 0.1).</summary>
    private static Mesh ReadOutline(ContentValue outline, ContentValue? depthValue)
    {
        if (!outline.IsArray) throw outline.Fault("expected a list of corners [x, y]");
        var points = new List<Vector2>();
        foreach (var corner in outline.Items())
        {
            var xy = corner.Floats(2, "[x, y]");
            points.Add(new Vector2(xy[0], xy[1]));
        }
        var depth = 0.1f;
        if (depthValue is { } dv)
        {
            depth = dv.Float();
            if (!(depth > 0)) throw dv.Fault("must be above zero");
        }
        try
        {
            return Primitives.Extrusion(points, depth);
        }
        catch (ArgumentException ex)
        {
            throw outline.Fault(ex.Message);
        }
    }

    private static Material LoadMaterial(ContentLibrary content, ContentValue path) =>
        content.TryLoad(path.String(), typeof(Material), out var asset, out var error) ? (Material)asset! : throw path.Fault(error);
}
