using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Builds a flat-shaded mesh face by face, or by placing whole meshes with a transform: every
/// face has its own vertices and its own normal, which gives the low-poly look.
/// Faces go to the current <see cref="Slot"/>; each slot becomes a sub-mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _slots = [];
    private readonly List<Material?> _slotMaterials = [];

    /// <summary>The material slot (sub-mesh) new faces go to.</summary>
    public int Slot { get; set; }

    public int VertexCount => _positions.Count;

    /// <summary>Adds a triangle facing the side <c>Cross(b - a, c - a)</c> points to.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        if (length < 1e-12f) return this; // degenerate: nothing to see
        n /= length;
        var indices = SlotIndices(Slot);
        var first = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC);
        indices.Add(first); indices.Add(first + 1); indices.Add(first + 2);
        return this;
    }

    /// <summary>Adds a triangle that faces towards <paramref name="outward"/>, whatever order its corners come in.</summary>
    public MeshBuilder AddTriangleFacing(Vector3 outward, Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0
            ? AddTriangle(a, b, c, uvA, uvB, uvC)
            : AddTriangle(a, c, b, uvA, uvC, uvB);

    /// <summary>Adds a flat four-sided face (corners in order around it) facing towards <paramref name="outward"/>.</summary>
    public MeshBuilder AddQuadFacing(Vector3 outward, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangleFacing(outward, a, b, c, new(0, 1), new(0, 0), new(1, 0));
        return AddTriangleFacing(outward, a, c, d, new(0, 1), new(1, 0), new(1, 1));
    }

    /// <summary>Places a whole mesh: its sub-mesh i goes to slot <paramref name="slot"/> + i.</summary>
    public MeshBuilder Add(Mesh mesh, in Matrix4x4 transform, int slot = 0)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var mirrored = transform.GetDeterminant() < 0;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var source = mesh.Indices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            var indices = SlotIndices(slot + s);
            if (s < mesh.SlotMaterials.Count && mesh.SlotMaterials[s] is { } m) SetSlotMaterial(slot + s, m);
            for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                var first = _positions.Count;
                for (var k = 0; k < 3; k++)
                {
                    // A mirroring transform turns faces inside out; swap two corners to keep them facing out.
                    var v = source[i + (mirrored && k > 0 ? 3 - k : k)];
                    _positions.Add(Vector3.Transform(positions[v], transform));
                    var n = Vector3.TransformNormal(normals[v], normalMatrix);
                    _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                    _uvs.Add(uvs.Length > 0 ? uvs[v] : default);
                    indices.Add(first + k);
                }
            }
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, int slot = 0) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), slot);

    /// <summary>Names the material a slot uses unless a renderer says otherwise.</summary>
    public MeshBuilder SetSlotMaterial(int slot, Material? material)
    {
        SlotIndices(slot);
        _slotMaterials[slot] = material;
        return this;
    }

    private List<int> SlotIndices(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        while (_slots.Count <= slot)
        {
            _slots.Add([]);
            _slotMaterials.Add(null);
        }
        return _slots[slot];
    }

    /// <summary>The mesh so far; slots are numbered from 0 with none skipped (an unused slot is an empty sub-mesh).</summary>
    public Mesh Build(string name = "Mesh")
    {
        if (_slots.Count == 0) SlotIndices(0);
        var indices = new int[_slots.Sum(s => s.Count)];
        var subMeshes = new SubMesh[_slots.Count];
        var at = 0;
        for (var s = 0; s < _slots.Count; s++)
        {
            _slots[s].CopyTo(indices, at);
            subMeshes[s] = new SubMesh(at, _slots[s].Count);
            at += _slots[s].Count;
        }
        var mesh = new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], indices, subMeshes);
        if (_slotMaterials.Any(m => m is not null)) mesh.SetSlotMaterials([.. _slotMaterials]);
        return mesh;
    }
}
