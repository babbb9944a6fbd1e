using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Triangles with their vertex positions, normals and optional texture coordinates, split into
/// sub-meshes, one per material slot. A triangle (a, b, c) faces the side that
/// <c>Vector3.Cross(b - a, c - a)</c> points to. A mesh does not change once made, so the
/// backend uploads it once.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;
    private readonly SubMesh[] _subMeshes;
    private Material?[] _slotMaterials = [];

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[]? uvs, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("A mesh needs one normal per vertex.", nameof(normals));
        if (uvs is not null && uvs.Length != 0 && uvs.Length != positions.Length)
        {
            throw new ArgumentException("A mesh needs no texture coordinates or one pair per vertex.", nameof(uvs));
        }
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"The index {i} is past the {positions.Length} vertices.", nameof(indices));
        }
        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0 || s.IndexStart + s.IndexCount > indices.Length)
            {
                throw new ArgumentException($"The sub-mesh {s} is not a run of whole triangles of the mesh.", nameof(subMeshes));
            }
        }
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs ?? [];
        _indices = indices;
        _subMeshes = subMeshes;
        var bounds = BoundingBox.Empty;
        foreach (var p in positions) bounds = bounds.Encapsulate(p);
        Bounds = bounds;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, one pair per vertex, or empty.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<int> Indices => _indices;

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Length;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public BoundingBox Bounds { get; }

    /// <summary>The materials a mesh asset names for its slots; a renderer's own settings come first.</summary>
    public IReadOnlyList<Material?> SlotMaterials => _slotMaterials;

    internal void SetSlotMaterials(Material?[] materials) => _slotMaterials = materials;

    public override string ToString() => $"{Name} ({TriangleCount} triangles, {SubMeshCount} slots)";
}
