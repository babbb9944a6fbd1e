using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material per slot (sub-mesh). The mesh is a mesh asset, or else a
/// procedural <see cref="Shape"/> of <see cref="Size"/>. A slot's material is the renderer's
/// own copy if it made one, else its <see cref="SharedMaterials"/> entry, else the material
/// the mesh asset names for the slot. Mark objects that never move <see cref="Static"/>: they
/// are merged into a few large batches.
/// </summary>
public class MeshRenderer : Component, IMoveListener
{
    private PrimitiveShape _shape;
    private Vector3 _size = Vector3.One;
    private int _segments = Primitives.DefaultSegments;
    private Mesh? _mesh;
    private Material?[] _sharedMaterials = [];
    private Material?[] _ownMaterials = [];
    private bool _static;
    private Mesh? _resolved;
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private BoundingBox _worldBounds;
    private bool _mirrored;

    /// <summary>The procedural shape drawn when no <see cref="Mesh"/> is set.</summary>
    public PrimitiveShape Shape
    {
        get => _shape;
        set { if (_shape != value) { _shape = value; MeshChanged(); } }
    }

    /// <summary>The box the procedural shape fills, in the object's own units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MeshChanged(); } }
    }

    /// <summary>Sides of a round procedural shape.</summary>
    [SceneRange(Primitives.MinSegments, Primitives.MaxSegments)]
    public int Segments
    {
        get => _segments;
        set { if (_segments != value) { _segments = value; MeshChanged(); } }
    }

    /// <summary>A mesh asset; when set it is drawn instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; MeshChanged(); } }
    }

    /// <summary>The material assets by slot; a missing or null entry falls back to the mesh's own.</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set { _sharedMaterials = value ?? []; DrawingChanged(); }
    }

    /// <summary>Never moves: drawn from merged batches.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (IsLive) Engine.Rendering.StaticChanged();
        }
    }

    /// <summary>The asset in slot 0.</summary>
    [NotSceneField]
    public Material SharedMaterial
    {
        get => GetSharedMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copy of slot 0, made on first use; changing it changes this object alone.</summary>
    [NotSceneField]
    public Material Material
    {
        get => GetMaterial(0);
        set => SetMaterial(0, value);
    }

    /// <summary>This renderer's own copies of every slot.</summary>
    [NotSceneField]
    public Material[] Materials
    {
        get
        {
            var list = new Material[SlotCount];
            for (var i = 0; i < list.Length; i++) list[i] = GetMaterial(i);
            return list;
        }
        set
        {
            for (var i = 0; i < value.Length; i++) SetMaterial(i, value[i]);
        }
    }

    /// <summary>The mesh drawn: the asset, or the shared procedural mesh; null when there is neither.</summary>
    public Mesh? ResolvedMesh
    {
        get
        {
            if (_mesh is not null) return _mesh;
            if (_shape == PrimitiveShape.None) return null;
            return _resolved ??= Engine.Rendering.GetPrimitive(_shape, _size, _segments);
        }
    }

    public int SlotCount => Math.Max(1, ResolvedMesh?.SubMeshCount ?? 1);

    /// <summary>True once a slot has the renderer's own material copy.</summary>
    public bool HasOwnMaterials => _ownMaterials.Any(m => m is not null);

    public Material GetSharedMaterial(int slot)
    {
        if ((uint)slot < (uint)_sharedMaterials.Length && _sharedMaterials[slot] is { } shared) return shared;
        var mesh = ResolvedMesh;
        if (mesh is not null && (uint)slot < (uint)mesh.SlotMaterials.Count && mesh.SlotMaterials[slot] is { } fromMesh) return fromMesh;
        return Engine.Rendering.DefaultMaterial;
    }

    public void SetSharedMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _sharedMaterials.Length) Array.Resize(ref _sharedMaterials, slot + 1);
        _sharedMaterials[slot] = material;
        DrawingChanged();
    }

    /// <summary>This renderer's own material for a slot, copied from the shared one on first use.</summary>
    public Material GetMaterial(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if ((uint)slot < (uint)_ownMaterials.Length && _ownMaterials[slot] is { } own) return own;
        var copy = GetSharedMaterial(slot).Clone();
        SetMaterial(slot, copy);
        return copy;
    }

    /// <summary>Gives a slot a material of this renderer's own.</summary>
    public void SetMaterial(int slot, Material material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _ownMaterials.Length) Array.Resize(ref _ownMaterials, slot + 1);
        _ownMaterials[slot] = material;
        DrawingChanged();
    }

    /// <summary>What slot <paramref name="slot"/> is drawn with now; makes no copy.</summary>
    public Material GetDrawnMaterial(int slot) =>
        (uint)slot < (uint)_ownMaterials.Length && _ownMaterials[slot] is { } own ? own : GetSharedMaterial(slot);

    /// <summary>Local to world, recomputed only after this transform or one above it changed.</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>The box around the drawn mesh in the world; empty when nothing is drawn.</summary>
    public BoundingBox WorldBounds
    {
        get
        {
            if (ResolvedMesh is not { } mesh) return BoundingBox.Empty;
            RefreshPlacement(mesh);
            return _worldBounds;
        }
    }

    /// <summary>The placement mirrors the mesh (an odd number of negative scales), so its triangles face the other way.</summary>
    internal bool IsMirrored
    {
        get
        {
            if (ResolvedMesh is { } mesh) RefreshPlacement(mesh);
            else _mirrored = WorldMatrix.GetDeterminant() < 0;
            return _mirrored;
        }
    }

    private void RefreshPlacement(Mesh mesh)
    {
        var version = Transform.WorldVersion;
        if (version == _boundsVersion && ReferenceEquals(mesh, _boundsMesh)) return;
        var matrix = Transform.LocalToWorld;
        _worldBounds = mesh.Bounds.Transform(matrix);
        _mirrored = matrix.GetDeterminant() < 0;
        _boundsVersion = version;
        _boundsMesh = mesh;
    }

    protected internal override void OnEnable()
    {
        Engine.Rendering.Add(this);
        Transform.AddMoveListener(this);
    }

    protected internal override void OnDisable()
    {
        Transform.RemoveMoveListener(this);
        Engine.Rendering.Remove(this);
    }

    // A static renderer that moves after all has to leave its batch.
    void IMoveListener.TransformMoved()
    {
        if (_static) Engine.Rendering.StaticMoved();
    }

    private void MeshChanged()
    {
        _resolved = null;
        DrawingChanged();
    }

    private void DrawingChanged()
    {
        if (_static && IsLive) Engine.Rendering.StaticChanged();
    }
}
