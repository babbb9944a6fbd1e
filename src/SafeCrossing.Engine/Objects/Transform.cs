/*
 * Keeps a scene object's local pose and its links to parent and children, and works out the world
 * pose from them on demand. Setters store a local value and call Touch, which raises the version
 * counters and marks this transform and those below it dirty. Reading a world matrix, rotation or
 * WorldVersion then calls RefreshWorld, which brings the ancestors up to date first. World-space
 * setters convert through the parent and end in the local setters. Changes to the tree must keep
 * the parent link, the child lists and the scene's roots in step, and mark the pose dirty.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Objects;

/// <summary>Position, rotation and scale of a scene object, and its place in the object tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose, kept until this transform or one above it changes. A dirty transform has
    // only dirty ones below it, so marking stops at the first that already is.
    private Matrix4x4 _world;
    /// <summary>
    /// Worked out apart from _world, only when WorldToLocal is read, so poses that are never
    /// inverted don't pay for an inversion.
    /// </summary>
    private Matrix4x4 _worldInverse;
    private Quaternion _worldRotation;
    private bool _worldDirty = true;
    private bool _inverseStale = true;
    private int _worldVersion;
    /// <summary>
    /// Only the first _listenerCount slots are in use; the rest are spare room and hold null.
    /// </summary>
    private IMoveListener[] _listeners = [];
    private int _listenerCount;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Bumped on every change of this transform, so caches below it can tell when to rebuild.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on the way in, because repeated products of quaternions drift from unit
        // length and would then distort the matrix.
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        // The angles are worked out from the quaternion, so they may differ from those set: a turn
        // of -90 about Y reads back as about 270.
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotation, then translation, so
    /// the position is neither scaled nor turned by this transform's own values.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, row-vector convention (a point p maps to p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            if (_inverseStale)
            {
                // A matrix without an inverse, such as one with a zero scale on some axis, yields
                // identity, so points then pass through unchanged.
                _worldInverse = Matrix4x4.Invert(_world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>Changes each time the world pose is worked out anew, after this transform or one above it changed.</summary>
    internal int WorldVersion
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _worldVersion;
        }
    }

    public Vector3 Position
    {
        // Goes through the parent's matrix alone and leaves this transform's own dirty flag as it
        // is. Reading Position therefore doesn't re-arm the move listeners; LocalToWorld,
        // WorldToLocal, Rotation and WorldVersion do.
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left to leave the
        // local part.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // A zero vector gives the identity rotation here, whereas LookAt leaves the rotation alone
        // when the target is at this position.
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Turns by Euler angles, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        // In a quaternion product the right-hand turn acts first. With q on the left it turns
        // about world axes after the present rotation; on the right it turns about the object's
        // own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns position and orientation about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        // The offset from the point is turned and added back: 90 degrees about Y through the
        // origin takes (0,0,1) to (1,0,0). The orientation then gets the same turn, so the object
        // keeps the same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// A local offset is rotated but not scaled, so its length in world units stays the same
    /// whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    public int SiblingIndex => Parent is null ? SceneObject.RootIndex : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to the end of its parent's children (drawn last, so in front).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRootToEnd(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
        // Order among siblings doesn't affect any pose, so the structure is marked as changed but
        // Touch isn't called.
        SceneObject.Engine.MarkStructureChanged();
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        SceneObject.Engine.MarkStructureChanged();
    }

    /// <summary>Attaches under a new parent (or the scene root), by default keeping the world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so attaching a transform to itself is refused too. It
        // runs before anything is altered, so a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }
        // Activation and world pose must be read while the old parent is still linked; afterwards
        // they would be worked out through the new one.
        var wasActive = SceneObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);

        Parent = parent;
        // Must follow the new link, so that the next read builds the pose through the new parent.
        MarkWorldDirty();
        SceneObject.Engine.HierarchyVersion++;
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent of 4 becomes
            // 0.5 locally. An axis where the parent is zero can't be divided, so it takes the
            // world scale as its local one.
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Rotation = rotation;
            Position = position;
        }
        // Needed when the local pose is kept: no setter has run then, yet Version must rise for
        // watchers of this transform.
        Touch();
        SceneObject.Engine.MarkStructureChanged();
        SceneObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names, as "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Among children of the same name the first wins,
        // and the search doesn't go back to try the others if the rest of the path fails below it.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts the transform as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkWorldDirty();
    }

    /// <summary>
    /// Only links the two, with no cycle check, dirty mark or version change. The child must not be
    /// in another parent's list, and its world pose must still be dirty.
    /// </summary>
    internal void AddChildDirect(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>Hears when the world pose of this transform goes stale; it must read the pose again to hear of the next change.</summary>
    internal void AddMoveListener(IMoveListener listener)
    {
        for (var i = 0; i < _listenerCount; i++)
        {
            if (ReferenceEquals(_listeners[i], listener)) return;
        }
        if (_listenerCount == _listeners.Length) Array.Resize(ref _listeners, Math.Max(2, _listeners.Length * 2));
        _listeners[_listenerCount++] = listener;
    }

    internal void RemoveMoveListener(IMoveListener listener)
    {
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!ReferenceEquals(_listeners[i], listener)) continue;
            // The last listener fills the gap, so order isn't kept; clearing the freed slot lets
            // the removed entries be collected.
            _listeners[i] = _listeners[--_listenerCount];
            _listeners[_listenerCount] = null!;
            return;
        }
    }

    private void Touch()
    {
        Version++;
        SceneObject.Engine.TransformsVersion++;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // Stopping here is sound because a clean transform has only clean ancestors, so everything
        // below a dirty one is already dirty. It also means listeners hear one call for several
        // changes made without a read between them.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _listenerCount; i++) _listeners[i].TransformMoved();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void RefreshWorld()
    {
        var local = LocalMatrix;
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first if it is dirty, all the way up, which
            // keeps the rule that a clean transform has no dirty ancestor.
            _world = local * Parent.LocalToWorld;
            // Combined from quaternions rather than taken out of _world, where scale and shear are
            // mixed in.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseStale = true;
        _worldVersion++;
    }

    public override string ToString() => SceneObject.Name;
}
