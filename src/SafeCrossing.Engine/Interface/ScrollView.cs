using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// A viewport that clips a larger content element, which the pointer drags and the mouse wheel
/// moves. Its own moves keep the content inside the viewport's limits; moves the game makes
/// to the content directly (an auto-scrolling text) are left alone.
/// </summary>
public sealed class ScrollView : Component
{
    private Vector2 _velocity;
    private Vector2 _lastDragPoint;
    private float _decelerationRate = 0.135f;

    /// <summary>The element that moves.</summary>
    public RectLayout? Content { get; set; }

    /// <summary>The clipping window; null uses the scroll view's own rectangle.</summary>
    public RectLayout? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>The content glides on after a drag and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units moved by one notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    /// <summary>Gliding speed in viewport units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>0 shows the bottom of the content, 1 its top; 1 when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return 1f;
            var hidden = content.Height - view.Height;
            return hidden <= 0f ? 1f : Math.Clamp((view.Y - content.Y) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryBounds(out var view, out var content)) return;
            var hidden = content.Height - view.Height;
            var target = hidden <= 0f ? view.YMax - content.Height : view.Y - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(0f, target - content.Y));
            _velocity.Y = 0;
        }
    }

    /// <summary>0 shows the left of the content, 1 its right; 0 when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return 0f;
            var hidden = content.Width - view.Width;
            return hidden <= 0f ? 0f : Math.Clamp((view.X - content.X) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryBounds(out var view, out var content)) return;
            var hidden = content.Width - view.Width;
            var target = hidden <= 0f ? view.X : view.X - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(target - content.X, 0f));
            _velocity.X = 0;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    internal RectLayout ViewportLayout => Viewport ?? SceneObject.GetComponent<RectLayout>() ?? SceneObject.AddComponent<RectLayout>();

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectLayout>() is null) SceneObject.AddComponent<RectLayout>();
    }

    protected internal override void OnEnable() => Engine.Interface.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Interface.Unregister(this);
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The pointer has begun a drag at a point in the viewport's units.</summary>
    internal void BeginDrag(Vector2 viewportPoint)
    {
        IsDragging = true;
        _velocity = Vector2.Zero;
        _lastDragPoint = viewportPoint;
    }

    internal void Drag(Vector2 viewportPoint, float deltaTime)
    {
        if (!IsDragging) return;
        var wanted = Axes(viewportPoint - _lastDragPoint);
        _lastDragPoint = viewportPoint;
        var moved = MoveContent(wanted);
        if (deltaTime > 0f)
        {
            var speed = moved / deltaTime;
            _velocity = Vector2.Lerp(_velocity, speed, Math.Min(1f, deltaTime * 10f));
        }
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    /// <summary>Wheel notches: positive (away from the user) brings the content's top into view.</summary>
    internal void Scroll(float notches)
    {
        _velocity = Vector2.Zero;
        var amount = notches * ScrollSensitivity;
        if (Vertical) MoveContent(new Vector2(0f, -amount));
        else if (Horizontal) MoveContent(new Vector2(amount, 0f));
    }

    /// <summary>Glides after a drag, on real time so a paused game still scrolls.</summary>
    internal void Glide(float deltaTime)
    {
        if (IsDragging || _velocity == Vector2.Zero || deltaTime <= 0f) return;
        _velocity *= MathF.Pow(_decelerationRate, deltaTime);
        if (_velocity.Length() < 1f)
        {
            _velocity = Vector2.Zero;
            return;
        }
        var wanted = _velocity * deltaTime;
        var moved = MoveContent(wanted);
        // Stopped by an edge: the speed along that axis is spent.
        if (MathF.Abs(moved.X) < MathF.Abs(wanted.X) * 0.5f) _velocity.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(wanted.Y) * 0.5f) _velocity.Y = 0;
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    /// <summary>Moves the content by a step in viewport units, kept within the limits along the axes it moves; returns the step taken.</summary>
    private Vector2 MoveContent(Vector2 step)
    {
        if (!TryBounds(out var view, out var content) || Content is null) return Vector2.Zero;
        if (step.X != 0f) step.X = Limit(step.X, content.X, content.Width, view.X, view.Width, alignEnd: false);
        if (step.Y != 0f) step.Y = Limit(step.Y, content.Y, content.Height, view.Y, view.Height, alignEnd: true);
        if (step == Vector2.Zero) return step;
        var viewport = ViewportLayout.Transform;
        var parent = Content.Transform.Parent;
        var from = viewport.TransformPoint(Vector3.Zero);
        var to = viewport.TransformPoint(new Vector3(step, 0f));
        var local = parent is null ? to - from : parent.InverseTransformPoint(to) - parent.InverseTransformPoint(from);
        Content.AnchoredPosition += new Vector2(local.X, local.Y);
        return step;
    }

    /// <summary>
    /// Keeps the content covering the viewport along one axis; content smaller than the viewport
    /// sits at its top (vertical) or left (horizontal).
    /// </summary>
    private static float Limit(float step, float contentMin, float contentSize, float viewMin, float viewSize, bool alignEnd)
    {
        var hidden = contentSize - viewSize;
        if (hidden <= 0f) return alignEnd ? viewMin + viewSize - (contentMin + contentSize) : viewMin - contentMin;
        var target = Math.Clamp(contentMin + step, viewMin - hidden, viewMin);
        return target - contentMin;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's units.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is null || Content.IsDestroyed) return false;
        var viewport = ViewportLayout;
        view = viewport.Rect;
        var toView = viewport.Transform.WorldToLocal;
        Span<Vector2> corners = stackalloc Vector2[4];
        var world = Content.WorldCorners();
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(world[i], toView);
            corners[i] = new Vector2(p.X, p.Y);
        }
        content = Rect.Bounds(corners);
        return true;
    }
}
