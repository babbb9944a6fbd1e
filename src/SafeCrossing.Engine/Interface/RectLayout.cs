using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// The rectangle of an interface element, resolved against its parent's rectangle: anchors
/// (fractions of the parent) span a region, the size delta grows it, and the anchored
/// position moves the pivot from its anchor point. Units are canvas units, Y up.
/// The resolved pivot is written to the transform's local X and Y, so scale, rotation,
/// re-parenting and moves through the transform all keep working; a move made through the
/// transform is taken back into the anchored position.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private Rect _rect;
    private Rect _parentRect;
    private bool _placed;
    private Vector2 _placedAt;
    private Transform? _placedUnder;

    /// <summary>The canvas layout pass that last resolved this rectangle.</summary>
    internal int ResolvedPass { get; set; } = -1;

    /// <summary>When an element outside every canvas was last resolved: the layout pass and the transforms' version.</summary>
    internal (int Pass, long Version) StandaloneStamp { get; set; } = (-1, -1);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            FollowTransform();
            return _anchoredPosition;
        }
        set => Change(ref _anchoredPosition, value);
    }

    /// <summary>How much larger than the anchored region the rectangle is; its size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The resolved rectangle in the element's own units, relative to its pivot.</summary>
    public Rect Rect => Engine.Interface.RectOf(this);

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size delta so that the resolved size becomes <paramref name="size"/> under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = Engine.Interface.ParentRectOf(Transform);
        SizeDelta = size - (_anchorMax - _anchorMin) * parent.Size;
    }

    /// <summary>Stretches over the whole parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The corners in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] WorldCorners()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectLayout>() != this)
        {
            Log.Warning($"'{SceneObject.Path}' already has a RectLayout; this second one is ignored (add it before images, texts and canvases, which add one themselves).", SceneObject);
        }
    }

    protected internal override void OnEnable() => Engine.Interface.MarkLayoutDirty();

    /// <summary>The pivot's place in the parent's units for a given parent rectangle.</summary>
    internal Vector2 PivotIn(Rect parent)
    {
        var min = parent.Min + _anchorMin * parent.Size;
        var max = parent.Min + _anchorMax * parent.Size;
        return min + (max - min) * _pivot + _anchoredPosition;
    }

    internal Rect ResolvedRect => _rect;

    /// <summary>A screen canvas sizes its own rectangle to the screen.</summary>
    internal void SetCanvasSize(Vector2 size)
    {
        _sizeDelta = size;
        _pivot = new Vector2(0.5f);
    }

    internal void Resolve(Rect parentRect)
    {
        FollowTransform();
        _parentRect = parentRect;
        Place();
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        FollowTransform();
        if (field == value) return;
        field = value;
        Place();
        Engine.Interface.MarkLayoutDirty();
    }

    private void Place()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            // A canvas is placed by its own transform (world) or by the screen.
            _rect = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            return;
        }
        var min = _parentRect.Min + _anchorMin * _parentRect.Size;
        var max = _parentRect.Min + _anchorMax * _parentRect.Size;
        var size = max - min + _sizeDelta;
        var pivotAt = PivotIn(_parentRect);
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (SceneObject.Dormant || IsDestroyed) return; // a scene still being built sets its transform after us
        var t = Transform;
        var local = t.LocalPosition;
        if (!_placed || local.X != pivotAt.X || local.Y != pivotAt.Y) t.LocalPosition = new Vector3(pivotAt.X, pivotAt.Y, local.Z);
        _placed = true;
        _placedAt = pivotAt;
        _placedUnder = t.Parent;
    }

    /// <summary>Takes a move made through the transform (or a re-parenting) into the anchored position.</summary>
    private void FollowTransform()
    {
        if (!_placed || IsDestroyed) return;
        var t = Transform;
        var now = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        if (t.Parent != _placedUnder)
        {
            // Re-attached: when the world pose was kept the element keeps its place on screen.
            if (now != _placedAt) _anchoredPosition += now - PivotIn(Engine.Interface.ParentRectOf(t));
            _placedUnder = t.Parent;
            _placedAt = now;
            Engine.Interface.MarkLayoutDirty();
        }
        else if (now != _placedAt)
        {
            _anchoredPosition += now - _placedAt;
            _placedAt = now;
            Engine.Interface.MarkLayoutDirty();
        }
    }
}
