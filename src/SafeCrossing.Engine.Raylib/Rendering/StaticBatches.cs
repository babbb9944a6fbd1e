using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The static renderers merged into a few large meshes: per area of the ground, per texture,
/// per sidedness and per layer, with each material's colour and glow baked into the vertices,
/// so a whole level of scenery is a handful of draws. Rebuilt when the static set changes,
/// when one of their materials changes, or when a "static" object is moved after all.
/// Renderers with materials of their own (they are about to change) or with transparent slots
/// are left to the per-frame path.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>The side of the square areas batches are cut into, so distant parts can be culled.</summary>
    public const float CellSize = 48f;

    /// <summary>
    /// Where the scenery is sparse, squares of two by two cells are one batch, up to this many
    /// times over (a field of a few trees is one draw, not a dozen), while the whole square
    /// holds fewer than <see cref="SparseTriangles"/>: few triangles cost less than the draws.
    /// </summary>
    public const int MostMergedLevels = 3;

    public const int SparseTriangles = 2048;

    private readonly List<Batch> _batches = [];
    private readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Matrix)> _placed = [];
    private readonly List<(Material Material, int Version)> _materials = [];
    private long _builtVersion = -1;
    private long _checkedTransforms = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    public int Rebuilds { get; private set; }

    /// <summary>Sparse squares are merged (see <see cref="MostMergedLevels"/>); off, every cell is a batch of its own.</summary>
    public bool MergesSparse { get; set; } = true;

    public bool Contains(MeshRenderer renderer) => _members.Contains(renderer);

    public sealed class Batch(GpuMesh mesh, BoundingBox bounds, Texture? texture, bool doubleSided, int layer, int triangles)
    {
        public GpuMesh Mesh { get; } = mesh;
        public BoundingBox Bounds { get; } = bounds;
        public Texture? Texture { get; } = texture;
        public bool DoubleSided { get; } = doubleSided;
        public int Layer { get; } = layer;
        public int Triangles { get; } = triangles;
    }

    private readonly record struct Key(int Level, int CellX, int CellZ, Texture? Texture, bool DoubleSided, int Layer);

    /// <summary>Brings the batches up to date with the world; cheap when nothing changed.</summary>
    public void Refresh(GameEngine engine)
    {
        var world = engine.Rendering;
        if (_builtVersion == world.StaticVersion && !MaterialsChanged() && !MembersMoved(engine)) return;
        Rebuild(engine);
    }

    private bool MaterialsChanged()
    {
        foreach (var (m, v) in _materials)
        {
            if (m.Version != v) return true;
        }
        return false;
    }

    private bool MembersMoved(GameEngine engine)
    {
        // Only a static renderer's own move bumps this: others moving cost nothing here.
        var moved = engine.Rendering.StaticMovedVersion;
        if (_checkedTransforms == moved) return false;
        _checkedTransforms = moved;
        foreach (var (r, m) in _placed)
        {
            if (r.WorldMatrix != m) return true;
        }
        return false;
    }

    private void Rebuild(GameEngine engine)
    {
        DisposeBatches();
        _members.Clear();
        _placed.Clear();
        _materials.Clear();
        var world = engine.Rendering;
        var parts = new Dictionary<Key, (List<GpuVertex> Vertices, BoundingBox Bounds)>();
        var seenMaterials = new HashSet<Material>(ReferenceEqualityComparer.Instance);

        var members = new List<(MeshRenderer Renderer, Mesh Mesh, int Slots, Matrix4x4 Matrix, BoundingBox Bounds, int CellX, int CellZ)>();
        // Triangles per square at each level of merging: (level, x, z).
        var triangles = new Dictionary<(int, int, int), int>();
        foreach (var r in world.Renderers)
        {
            if (!r.Static || r.HasOwnMaterials || r.ResolvedMesh is not { } mesh) continue;
            var slots = Math.Min(mesh.SubMeshCount, r.SlotCount);
            var opaque = true;
            for (var s = 0; s < slots && opaque; s++) opaque = !r.GetDrawnMaterial(s).Transparent;
            if (!opaque) continue;

            var matrix = r.WorldMatrix;
            var bounds = mesh.Bounds.Transform(matrix);
            var center = bounds.Center;
            // Cells are centred on the origin, where a level's middle usually is.
            var cellX = (int)MathF.Floor(center.X / CellSize + 0.5f);
            var cellZ = (int)MathF.Floor(center.Z / CellSize + 0.5f);
            members.Add((r, mesh, slots, matrix, bounds, cellX, cellZ));
            var count = 0;
            for (var s = 0; s < slots; s++) count += mesh.SubMeshes[s].IndexCount / 3;
            for (var level = 1; level <= MostMergedLevels; level++)
            {
                var square = (level, cellX >> level, cellZ >> level);
                triangles[square] = triangles.GetValueOrDefault(square) + count;
            }
        }

        foreach (var (r, mesh, slots, matrix, bounds, baseX, baseZ) in members)
        {
            // The largest square around this cell that is still sparse; every cell in it finds the same one.
            var (level, cellX, cellZ) = (0, baseX, baseZ);
            for (var l = 1; l <= (MergesSparse ? MostMergedLevels : 0) && triangles[(l, baseX >> l, baseZ >> l)] < SparseTriangles; l++)
            {
                (level, cellX, cellZ) = (l, baseX >> l, baseZ >> l);
            }
            _members.Add(r);
            _placed.Add((r, matrix));
            for (var s = 0; s < slots; s++)
            {
                var material = r.GetDrawnMaterial(s);
                if (seenMaterials.Add(material)) _materials.Add((material, material.Version));
                var key = new Key(level, cellX, cellZ, material.Texture, material.DoubleSided, r.SceneObject.Layer);
                if (!parts.TryGetValue(key, out var part)) part = ([], BoundingBox.Empty);
                AppendSlot(part.Vertices, mesh, s, matrix, material);
                parts[key] = (part.Vertices, part.Bounds.Encapsulate(bounds));
            }
        }

        foreach (var (key, (vertices, bounds)) in parts)
        {
            if (vertices.Count == 0) continue;
            var gpu = GpuMesh.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), [(0, vertices.Count)]);
            _batches.Add(new Batch(gpu, bounds, key.Texture, key.DoubleSided, key.Layer, vertices.Count / 3));
        }
        _builtVersion = world.StaticVersion;
        _checkedTransforms = engine.Rendering.StaticMovedVersion;
        Rebuilds++;
    }

    internal static void AppendSlot(List<GpuVertex> into, Mesh mesh, int slot, in Matrix4x4 matrix, Material material)
    {
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var mirrored = matrix.GetDeterminant() < 0;
        var color = GpuVertex.Pack(material.Color);
        var emission = GpuVertex.Pack(material.Emission, material.Unlit ? 1f : 0f);
        var sub = mesh.SubMeshes[slot];
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // A mirroring placement would turn the triangle inside out: swap two corners back.
                var v = indices[i + (mirrored && k > 0 ? 3 - k : k)];
                var n = Vector3.TransformNormal(normals[v], normalMatrix);
                into.Add(new GpuVertex
                {
                    Position = Vector3.Transform(positions[v], matrix),
                    Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
                    Uv = uvs.Length > 0 ? uvs[v] : default,
                    Color = color,
                    Emission = emission,
                });
            }
        }
    }

    private void DisposeBatches()
    {
        foreach (var b in _batches) b.Mesh.Dispose();
        _batches.Clear();
    }

    public void Dispose()
    {
        DisposeBatches();
        _members.Clear();
        _builtVersion = -1;
    }
}
