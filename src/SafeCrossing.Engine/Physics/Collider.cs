using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// A solid or trigger volume that rays hit and that meets other colliders. It takes part while
/// it is enabled on an active object; its world shape follows the object's transform at once.
/// </summary>
public abstract class Collider : Component, IMoveListener
{
    private OrientedBox _box;
    private bool _isTrigger;
    private bool _shapeDirty = true;
    private int _boxWorldVersion;
    private int _bodyHierarchyVersion = -1;
    private int _bodyWorldVersion = -1;
    private Rigidbody? _body;

    /// <summary>A trigger is passed through: it reports who is inside instead of making contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            WakeUp();
        }
    }

    /// <summary>The world axis-aligned box around the collider's oriented box, enabled or not.</summary>
    public Bounds Bounds => WorldBox.Bounds;

    /// <summary>The nearest live body on this object or above it; colliders move with it and report to it.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>Given at each registration with the physics world; orders pairs and calls by registration.</summary>
    internal int Id { get; set; } = -1;

    internal bool IsRegistered { get; set; }

    /// <summary>Where the physics world keeps this collider among all of them.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Where it is among the colliders checked every step; -1 while it rests.</summary>
    internal int AwakeIndex { get; set; } = -1;

    /// <summary>Its leaf in the tree of resting colliders; -1 when it is not there.</summary>
    internal int Leaf { get; set; } = -1;

    /// <summary>The last step at which its box changed (or it woke up).</summary>
    internal long ChangedStep { get; set; }

    /// <summary>Bumped whenever the world shape is rebuilt.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>The shape version the physics world last saw.</summary>
    internal int SeenShapeVersion { get; set; } = -1;

    /// <summary>The box in this collider's local space: its centre and half-size.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 halfSize);

    /// <summary>Casts a ray against this collider alone (whether or not it is enabled or a trigger).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        ref readonly var box = ref WorldBox;
        if (!box.IsValid || ray.Direction == Vector3.Zero) return false;
        if (!box.Raycast(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>
    /// Whether the world shapes of the two colliders overlap now, enabled or not, triggers or not:
    /// a query for checks and tools, apart from the fixed steps and their calls.
    /// </summary>
    public bool Intersects(Collider other)
    {
        ref readonly var mine = ref WorldBox;
        ref readonly var theirs = ref other.WorldBox;
        return mine.IsValid && theirs.IsValid && OrientedBox.Overlap(mine, theirs);
    }

    /// <summary>The world shape, rebuilt only when this transform, an ancestor or the box settings changed.</summary>
    internal ref readonly OrientedBox WorldBox
    {
        get
        {
            var version = Transform.WorldVersion;
            if (_shapeDirty || version != _boxWorldVersion) RebuildShape(version);
            return ref _box;
        }
    }

    /// <summary>The shape as last rebuilt, without looking for changes: for the step, right after a refresh.</summary>
    internal ref readonly OrientedBox CachedBox => ref _box;

    private protected void MarkShapeChanged()
    {
        _shapeDirty = true;
        WakeUp();
    }

    protected internal sealed override void OnEnable()
    {
        Engine.Physics.Register(this);
        Transform.AddMoveListener(this);
    }

    protected internal sealed override void OnDisable()
    {
        Transform.RemoveMoveListener(this);
        Engine.Physics.Unregister(this);
    }

    void IMoveListener.TransformMoved() => WakeUp();

    private void WakeUp()
    {
        if (IsRegistered) Engine.Physics.Wake(this);
    }

    /// <summary>
    /// The body as of the last shape refresh: looked up again only when a body came or went
    /// or this collider's line of ancestors changed.
    /// </summary>
    internal Rigidbody? CachedBody(int bodiesVersion)
    {
        var hierarchy = Engine.HierarchyVersion;
        if (_bodyWorldVersion != bodiesVersion || _bodyHierarchyVersion != hierarchy)
        {
            _body = FindBody();
            _bodyWorldVersion = bodiesVersion;
            _bodyHierarchyVersion = hierarchy;
        }
        return _body;
    }

    private Rigidbody? FindBody()
    {
        if (!Engine.Physics.HasBodies) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.IsLive) return body;
            }
        }
        return null;
    }

    private void RebuildShape(int worldVersion)
    {
        GetLocalBox(out var center, out var halfSize);
        _box = OrientedBox.Build(Transform.LocalToWorld, center, halfSize);
        _shapeDirty = false;
        _boxWorldVersion = worldVersion;
        ShapeVersion++;
    }
}
