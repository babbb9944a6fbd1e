using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// The flat interface: keeps the canvases' layout current, turns presses and releases of the
/// mouse and of fingers into button clicks and scroll-view drags, and runs the graphics' fades.
/// </summary>
public sealed class InterfaceSystem
{
    /// <summary>The font of texts that name none.</summary>
    public const string DefaultFontPath = "fonts/DejaVuSans.ttf";

    private const int MousePointer = -1;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Button> _buttons = [];
    private readonly List<ScrollView> _scrollViews = [];
    private readonly List<Graphic> _fading = [];
    private readonly Dictionary<int, PointerPress> _presses = [];
    private readonly List<InterfaceDrawItem> _hitItems = [];
    private readonly HashSet<SceneObject> _viewports = [];
    private readonly List<(float Distance, Canvas Canvas, Vector3 Point)> _worldHits = [];
    private readonly List<Button> _buttonScratch = [];
    private readonly List<ScrollView> _scrollScratch = [];
    private readonly List<Canvas> _hitCanvases = [];
    private readonly List<(Transform Transform, int Version)> _layoutSnapshot = [];
    private readonly List<int> _pointerScratch = [];
    private Vector2? _screenSize;
    private Font? _defaultFont;
    private long _registrations;
    private bool _layoutDirty = true;
    private bool _resolving;
    private long _layoutTransformsVersion = -1;
    private Vector2 _layoutScreen;

    internal InterfaceSystem(Engine engine)
    {
        Engine = engine;
        engine.Content.RegisterLoader<Sprite>(".sprite.json", Sprite.LoadDescription);
        engine.Content.RegisterLoader<Sprite>(".png", (library, contentPath, _) => Sprite.LoadPng(library, contentPath));
        engine.Content.RegisterLoader<Font>(".ttf", (_, contentPath, fullPath) => Font.Load(fullPath, contentPath));
    }

    internal Engine Engine { get; }

    /// <summary>
    /// The size in pixels of the view that screen canvases cover; the display's size unless the
    /// host sets another (the stereo view lays the screen layer out per eye).
    /// </summary>
    public Vector2 ScreenSize
    {
        get => _screenSize ?? new Vector2(Engine.Display.Width, Engine.Display.Height);
        set => _screenSize = value;
    }

    /// <summary>
    /// The ray from the main camera through a pointer position (pixels from the top left), set by
    /// the host so world canvases can be pointed at; null, or a null result, means no ray.
    /// </summary>
    public Func<Vector2, (Vector3 Origin, Vector3 Direction)?>? PointerRay { get; set; }

    /// <summary>Pixels the pointer must travel before a press inside a scroll view becomes a drag (and no longer a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The font of texts that name none: <see cref="DefaultFontPath"/>, or approximate metrics without it.</summary>
    public Font DefaultFont
    {
        get => _defaultFont ??= Engine.Content.TryLoad(DefaultFontPath, typeof(Font), out var font, out _) ? (Font)font! : Font.Approximate;
        set => _defaultFont = value;
    }

    internal int LayoutPass { get; private set; }

    /// <summary>The enabled top-level canvases in drawing order (sorting order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases();

    // A list, not the interface: walking it makes no enumerator garbage.
    private List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsRootCanvas) _sorted.Add(c);
        }
        _sorted.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        return _sorted;
    }

    /// <summary>The top-most graphic that catches the pointer at a screen position, screen canvases first, then world canvases along <see cref="PointerRay"/>.</summary>
    public Graphic? Raycast(Vector2 screenPosition) => TryHit(screenPosition, out var hit) ? hit.Graphic : null;

    /// <summary>The pointer at this position is over the interface, so it should not also steer the game.</summary>
    public bool IsPointerOverInterface(Vector2 screenPosition) => TryHit(screenPosition, out _);

    /// <summary>Brings every rectangle up to date with the screen, the settings and the transforms; cheap when nothing changed.</summary>
    public void EnsureLayout()
    {
        if (_resolving) return;
        var screen = ScreenSize;
        var version = Engine.TransformsVersion;
        if (!_layoutDirty && screen == _layoutScreen)
        {
            if (version == _layoutTransformsVersion) return;
            // A screen canvas under a moving object (a camera) is carried away with it; put it back.
            KeepScreenCanvasesOnScreen(screen);
            // Something moved somewhere in the world; the interface only cares if it was one of its own.
            if (!CanvasTreesChanged())
            {
                _layoutTransformsVersion = Engine.TransformsVersion;
                return;
            }
        }
        _resolving = true;
        try
        {
            LayoutPass++;
            foreach (var canvas in SortedCanvases())
            {
                if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) canvas.FitToScreen(screen);
                else canvas.UseWorldScale();
                var layout = canvas.Layout;
                layout.Resolve(Rect.Zero);
                layout.ResolvedPass = LayoutPass;
                var root = canvas.Transform;
                for (var i = 0; i < root.ChildCount; i++) ResolveTree(root.GetChild(i), layout.ResolvedRect);
            }
            TakeSnapshot();
        }
        finally
        {
            _resolving = false;
        }
        _layoutDirty = false;
        _layoutScreen = screen;
        _layoutTransformsVersion = Engine.TransformsVersion;
    }

    /// <summary>
    /// A screen canvas is placed by the screen alone. Its parent may move it (a camera turning);
    /// moving it back changes none of the layout inside it.
    /// </summary>
    private void KeepScreenCanvasesOnScreen(Vector2 screen)
    {
        foreach (var canvas in SortedCanvases())
        {
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) canvas.KeepOnScreen(screen);
        }
    }

    /// <summary>Records every transform of the canvases' trees with its version, in tree order.</summary>
    private void TakeSnapshot()
    {
        _layoutSnapshot.Clear();
        foreach (var canvas in SortedCanvases()) Record(canvas.Transform);

        void Record(Transform t)
        {
            _layoutSnapshot.Add((t, t.Version));
            for (var i = 0; i < t.ChildCount; i++) Record(t.GetChild(i));
        }
    }

    private bool CanvasTreesChanged()
    {
        var index = 0;
        foreach (var canvas in SortedCanvases())
        {
            if (!Matches(canvas.Transform, root: true, ref index)) return true;
        }
        return index != _layoutSnapshot.Count;
    }

    /// <summary>The tree below <paramref name="t"/> is the recorded one, unmoved; a canvas itself may move (its layout is local).</summary>
    private bool Matches(Transform t, bool root, ref int index)
    {
        if (index >= _layoutSnapshot.Count) return false;
        var (recorded, version) = _layoutSnapshot[index++];
        if (recorded != t || (!root && version != t.Version)) return false;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!Matches(t.GetChild(i), root: false, ref index)) return false;
        }
        return true;
    }

    /// <summary>
    /// The graphics of a canvas in drawing order (tree order, a later sibling in front), leaving
    /// out inactive objects and disabled graphics, each with its clipping.
    /// </summary>
    public void CollectDrawList(Canvas canvas, List<InterfaceDrawItem> into)
    {
        EnsureLayout();
        _viewports.Clear();
        foreach (var view in _scrollViews) _viewports.Add(view.ViewportLayout.SceneObject);
        Visit(canvas.SceneObject, Matrix4x4.Identity, null, into);
    }

    /// <param name="toCanvas">From this object's units to the canvas's; the canvas itself is the identity.</param>
    private void Visit(SceneObject o, Matrix4x4 toCanvas, Rect? clip, List<InterfaceDrawItem> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        var clips = _viewports.Contains(o);
        for (var i = 0; i < components.Count && !clips; i++)
        {
            if (components[i] is RectMask { Enabled: true, IsDestroyed: false }) clips = true;
        }
        if (clips && o.GetComponent<RectLayout>() is { } maskLayout)
        {
            var r = maskLayout.ResolvedRect;
            Span<Vector2> corners =
            [
                Project(r.Min, toCanvas), Project(new Vector2(r.X, r.YMax), toCanvas), Project(r.Max, toCanvas), Project(new Vector2(r.XMax, r.Y), toCanvas),
            ];
            var mask = Rect.Bounds(corners);
            clip = clip is { } outer ? outer.Intersect(mask) : mask;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g) into.Add(new InterfaceDrawItem(g, toCanvas, clip));
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Visit(child.SceneObject, child.LocalMatrix * toCanvas, clip, into);
        }
    }

    private static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Frame step 1, right after input: fades advance, presses and releases become clicks and drags.</summary>
    internal void ProcessInput()
    {
        var time = Engine.Time;
        AdvanceFades(time.DeltaTime, time.UnscaledDeltaTime);
        if (_canvases.Count == 0 && _presses.Count == 0) return;
        EnsureLayout();
        var input = Engine.Input;
        var dt = time.UnscaledDeltaTime;

        var mouse = input.MousePosition;
        var hover = TryHit(mouse, out var hoverHit) ? hoverHit : (Hit?)null;
        // A mouse press that arrives together with touches is the same press seen as a finger; the finger carries it.
        if (input.GetMouseButtonDown(MouseButton.Left) && input.TouchCount == 0) Press(MousePointer, mouse, hover);
        else if (input.GetMouseButton(MouseButton.Left)) Move(MousePointer, mouse, dt);
        if (input.GetMouseButtonUp(MouseButton.Left)) Release(MousePointer, mouse, dt);

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, touch.Position, TryHit(touch.Position, out var h) ? h : null);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Move(touch.FingerId, touch.Position, dt);
                    break;
                case TouchPhase.Ended:
                    Release(touch.FingerId, touch.Position, dt);
                    break;
                default:
                    Cancel(touch.FingerId);
                    break;
            }
        }
        // A finger that vanished without ending (the touch screen went away) clicks nothing.
        _pointerScratch.Clear();
        foreach (var id in _presses.Keys)
        {
            if (id != MousePointer && !HasTouch(input, id)) _pointerScratch.Add(id);
        }
        foreach (var id in _pointerScratch) Cancel(id);

        if (input.ScrollDelta != 0f && hover is { } over && ScrollViewOf(over.Graphic) is { } wheelView) wheelView.Scroll(input.ScrollDelta);
        _scrollScratch.Clear();
        _scrollScratch.AddRange(_scrollViews);
        foreach (var view in _scrollScratch) view.Glide(dt);
        ShowButtonStates(hover is { } hovered ? ButtonOf(hovered.Graphic) : null);
    }

    private static bool HasTouch(InputState input, int fingerId)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId) return true;
        }
        return false;
    }

    private void Press(int pointer, Vector2 position, Hit? hit)
    {
        var button = hit is { } h ? ButtonOf(h.Graphic) : null;
        _presses[pointer] = new PointerPress
        {
            Button = button,
            ScrollView = hit is { } s ? ScrollViewOf(s.Graphic) : null,
            Canvas = hit?.Canvas,
            Start = position,
            Over = button is not null,
        };
    }

    private void Move(int pointer, Vector2 position, float deltaTime)
    {
        if (!_presses.TryGetValue(pointer, out var press)) return;
        if (!press.Dragging && press.ScrollView is { } view && view.IsActiveAndEnabled && Vector2.Distance(position, press.Start) >= DragThreshold
            && ViewportPoint(press, press.Start) is { } from)
        {
            press.Dragging = true;
            press.Button = null;
            view.BeginDrag(from);
        }
        if (press.Dragging)
        {
            if (press.ScrollView is { } dragged && ViewportPoint(press, position) is { } at) dragged.Drag(at, deltaTime);
            return;
        }
        if (press.Button is { } button) press.Over = TryHit(position, out var hit) && ButtonOf(hit.Graphic) == button;
    }

    private void Release(int pointer, Vector2 position, float deltaTime)
    {
        if (!_presses.ContainsKey(pointer)) return;
        Move(pointer, position, deltaTime);
        var press = _presses[pointer];
        _presses.Remove(pointer);
        if (press.Dragging)
        {
            press.ScrollView?.EndDrag();
            return;
        }
        if (press.Button is { } button && button.IsPresent() && button.AcceptsClicks
            && TryHit(position, out var hit) && ButtonOf(hit.Graphic) == button)
        {
            button.Click();
        }
    }

    private void Cancel(int pointer)
    {
        if (!_presses.Remove(pointer, out var press)) return;
        if (press.Dragging) press.ScrollView?.EndDrag();
    }

    private void ShowButtonStates(Button? hovered)
    {
        _buttonScratch.Clear();
        _buttonScratch.AddRange(_buttons);
        foreach (var button in _buttonScratch)
        {
            var pressed = false;
            foreach (var press in _presses.Values)
            {
                if (press.Button == button && press.Over) pressed = true;
            }
            button.ShowState(button == hovered, pressed);
        }
    }

    /// <summary>The nearest enabled button at or above a graphic; a non-interactable one takes the pointer and clicks nothing.</summary>
    private static Button? ButtonOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button { Enabled: true, IsDestroyed: false } b) return b.Interactable ? b : null;
            }
        }
        return null;
    }

    private static ScrollView? ScrollViewOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ScrollView { Enabled: true, IsDestroyed: false } v) return v;
            }
        }
        return null;
    }

    /// <summary>A pointer position in a scroll view's viewport units, through the canvas it was pressed on.</summary>
    private Vector2? ViewportPoint(PointerPress press, Vector2 screen)
    {
        if (press.ScrollView is not { } view || press.Canvas is not { } canvas) return null;
        var viewport = view.ViewportLayout.Transform;
        Vector3 world;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            world = ScreenToCanvasWorld(screen);
        }
        else
        {
            if (PointerRay?.Invoke(screen) is not { } ray || !IntersectPlane(ray, viewport, out _, out world)) return null;
        }
        var local = viewport.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Screen canvases live in a world of pixels with Y up from the bottom of the view.</summary>
    private Vector3 ScreenToCanvasWorld(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y, 0f);

    private static bool IntersectPlane((Vector3 Origin, Vector3 Direction) ray, Transform plane, out float distance, out Vector3 point)
    {
        var normal = plane.Forward;
        var along = Vector3.Dot(ray.Direction, normal);
        distance = 0f;
        point = default;
        if (MathF.Abs(along) < 1e-6f) return false;
        distance = Vector3.Dot(plane.Position - ray.Origin, normal) / along;
        if (distance < 0f) return false;
        point = ray.Origin + ray.Direction * distance;
        return true;
    }

    private readonly record struct Hit(Graphic Graphic, Canvas Canvas);

    private bool TryHit(Vector2 screen, out Hit hit)
    {
        hit = default;
        EnsureLayout();
        _hitCanvases.Clear();
        _hitCanvases.AddRange(SortedCanvases());
        var canvases = _hitCanvases;
        if (canvases.Count == 0) return false;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (HitCanvas(canvas, ScreenToCanvasWorld(screen), out var g))
            {
                hit = new Hit(g, canvas);
                return true;
            }
        }
        if (PointerRay?.Invoke(screen) is not { } ray || ray.Direction == Vector3.Zero) return false;
        ray.Direction = Vector3.Normalize(ray.Direction);
        _worldHits.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && IntersectPlane(ray, canvas.Transform, out var distance, out var point))
            {
                _worldHits.Add((distance, canvas, point));
            }
        }
        // Nearest first; at equal distance the canvas drawn later is in front.
        _worldHits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder));
        foreach (var (_, canvas, point) in _worldHits)
        {
            if (HitCanvas(canvas, point, out var g))
            {
                hit = new Hit(g, canvas);
                return true;
            }
        }
        return false;
    }

    /// <summary>The top-most graphic of a canvas under a world point; fully transparent graphics let the pointer through.</summary>
    private bool HitCanvas(Canvas canvas, Vector3 world, out Graphic graphic)
    {
        graphic = null!;
        _hitItems.Clear();
        CollectDrawList(canvas, _hitItems);
        var inCanvas = Vector3.Transform(world, canvas.Transform.WorldToLocal);
        var canvasPoint = new Vector2(inCanvas.X, inCanvas.Y);
        for (var i = _hitItems.Count - 1; i >= 0; i--)
        {
            var item = _hitItems[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || g.DrawnColor.A <= 0f) continue;
            if (item.Clip is { } clip && !clip.Contains(canvasPoint)) continue;
            if (ToLocal(item.ToCanvas, canvasPoint) is { } local && g.RectLayout.ResolvedRect.Contains(local))
            {
                graphic = g;
                return true;
            }
        }
        return false;
    }

    /// <summary>A canvas point in an element's own units, along the canvas's depth axis; null for an element seen edge-on.</summary>
    private static Vector2? ToLocal(Matrix4x4 toCanvas, Vector2 canvasPoint)
    {
        var det = toCanvas.M11 * toCanvas.M22 - toCanvas.M12 * toCanvas.M21;
        if (MathF.Abs(det) < 1e-12f) return null;
        var d = canvasPoint - new Vector2(toCanvas.M41, toCanvas.M42);
        return new Vector2(d.X * toCanvas.M22 - d.Y * toCanvas.M21, d.Y * toCanvas.M11 - d.X * toCanvas.M12) / det;
    }

    private void AdvanceFades(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.AdvanceFade(deltaTime, unscaledDeltaTime)) _fading.RemoveAt(i);
        }
    }

    internal void TrackFade(Graphic graphic)
    {
        if (!_fading.Contains(graphic)) _fading.Add(graphic);
    }

    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>A rectangle, resolved now if its element lies outside every canvas being laid out.</summary>
    internal Rect RectOf(RectLayout layout)
    {
        EnsureLayout();
        if (layout.ResolvedPass == LayoutPass) return layout.ResolvedRect;
        // Outside every canvas: resolved on its own whenever anything may have moved.
        if (layout.StandaloneStamp != (LayoutPass, Engine.TransformsVersion))
        {
            layout.Resolve(ParentRectOf(layout.Transform));
            layout.StandaloneStamp = (LayoutPass, Engine.TransformsVersion);
        }
        return layout.ResolvedRect;
    }

    /// <summary>The rectangle an element's anchors refer to: its parent's.</summary>
    internal Rect ParentRectOf(Transform t)
    {
        var parent = t.Parent;
        if (parent is null) return Rect.Zero;
        var layout = parent.SceneObject.GetComponent<RectLayout>();
        return layout is not null ? RectOf(layout) : PassThrough(ParentRectOf(parent), parent);
    }

    /// <summary>An object without a rectangle hands its parent's rectangle on, seen from its own transform.</summary>
    private static Rect PassThrough(Rect parentRect, Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var sx = s.X == 0 ? 1 : s.X;
        var sy = s.Y == 0 ? 1 : s.Y;
        return new Rect((parentRect.X - p.X) / sx, (parentRect.Y - p.Y) / sy, parentRect.Width / sx, parentRect.Height / sy);
    }

    private void ResolveTree(Transform t, Rect parentRect)
    {
        var layout = t.SceneObject.GetComponent<RectLayout>();
        Rect own;
        if (layout is not null)
        {
            layout.Resolve(parentRect);
            layout.ResolvedPass = LayoutPass;
            own = layout.ResolvedRect;
        }
        else
        {
            own = PassThrough(parentRect, t);
        }
        for (var i = 0; i < t.ChildCount; i++) ResolveTree(t.GetChild(i), own);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Order = ++_registrations;
        _canvases.Add(canvas);
        _layoutDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _layoutDirty = true;
    }

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void Unregister(Button button) => _buttons.Remove(button);

    internal void Register(ScrollView view)
    {
        if (!_scrollViews.Contains(view)) _scrollViews.Add(view);
    }

    internal void Unregister(ScrollView view) => _scrollViews.Remove(view);

    private sealed class PointerPress
    {
        public Button? Button { get; set; }

        public ScrollView? ScrollView { get; set; }

        public Canvas? Canvas { get; set; }

        public Vector2 Start { get; init; }

        public bool Dragging { get; set; }

        /// <summary>The pointer is over the pressed button now, which shows it pressed.</summary>
        public bool Over { get; set; }
    }
}
