using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// The flat interface: knows the canvases, buttons and scroll views, and hands each frame's work
/// to its parts: fades (the Fades phase), pointer presses and drags (the Pointers phase), layout
/// and the finished draw list (the Layout phase), and hit tests on screen and in the world.
/// </summary>
public sealed class InterfaceSystem
{
    /// <summary>The font of texts that name none.</summary>
    public const string DefaultFontPath = "fonts/DejaVuSans.ttf";

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Button> _buttons = [];
    private readonly List<ScrollView> _scrollViews = [];
    private readonly InterfaceFades _fades = new();
    private readonly InterfaceLayout _layout;
    private readonly DrawListCollector _collector;
    private readonly InterfaceHitTester _hits;
    private readonly InterfacePointers _pointers;
    private Vector2? _screenSize;
    private Font? _defaultFont;
    private long _registrations;

    internal InterfaceSystem(GameEngine engine)
    {
        Engine = engine;
        _layout = new InterfaceLayout(this);
        _collector = new DrawListCollector(this);
        _hits = new InterfaceHitTester(this, _collector);
        _pointers = new InterfacePointers(this, _hits);
        engine.Content.RegisterLoader<Sprite>(".sprite.json", Sprite.LoadDescription);
        engine.Content.RegisterLoader<Sprite>(".png", (library, contentPath, _) => Sprite.LoadPng(library, contentPath));
        engine.Content.RegisterLoader<Font>(".ttf", (_, contentPath, fullPath) => Font.Load(fullPath, contentPath));
    }

    internal GameEngine Engine { get; }

    /// <summary>
    /// The size in pixels of the view that screen canvases cover: the window's
    /// (<see cref="Platform.Display"/>), or one eye's while the headset view is on and the host
    /// has said how big an eye's picture is (<see cref="Platform.Display.EyeViewSize"/>). Setting
    /// it fixes the size whatever the view.
    /// </summary>
    public Vector2 ScreenSize
    {
        get => _screenSize ?? ViewSize();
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

    /// <summary>The interface as laid out in this frame's Layout phase, for the backend to draw.</summary>
    public InterfaceDrawList DrawList { get; } = new();

    internal int CanvasCount => _canvases.Count;

    internal List<Button> Buttons => _buttons;

    internal List<ScrollView> ScrollViews => _scrollViews;

    /// <summary>The enabled top-level canvases in drawing order (sorting order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases();

    internal List<Canvas> SortedCanvases()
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
    public Graphic? Raycast(Vector2 screenPosition) => _hits.TryHit(screenPosition, out var hit) ? hit.Graphic : null;

    /// <summary>The pointer at this position is over the interface, so it should not also steer the game.</summary>
    public bool IsPointerOverInterface(Vector2 screenPosition) => _hits.TryHit(screenPosition, out _);

    /// <summary>Brings every rectangle up to date with the screen, the settings and the transforms; cheap when nothing changed.</summary>
    public void EnsureLayout() => _layout.Ensure();

    /// <summary>The graphics of a canvas in drawing order, as they are now, each with its clipping.</summary>
    public void CollectDrawList(Canvas canvas, List<InterfaceDrawItem> into) => _collector.Collect(canvas, into);

    private Vector2 ViewSize()
    {
        var display = Engine.Display;
        if (display.EyeViewSize is { } eye && Engine.Vr.IsStereoActive && Engine.Rendering.MainCamera is not null) return eye;
        return new Vector2(display.Width, display.Height);
    }

    /// <summary>The Fades phase.</summary>
    internal void AdvanceFades() => _fades.Advance(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);

    /// <summary>The Pointers phase.</summary>
    internal void ProcessPointers() => _pointers.Process();

    /// <summary>The Layout phase: laid out for the view, and the draw list made.</summary>
    internal void LayOut() => DrawList.Build(this, _collector);

    internal void TrackFade(Graphic graphic) => _fades.Track(graphic);

    internal void MarkLayoutDirty() => _layout.MarkDirty();

    internal Rect RectOf(RectLayout layout) => _layout.RectOf(layout);

    internal Rect ParentRectOf(Transform t) => _layout.ParentRectOf(t);

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Order = ++_registrations;
        _canvases.Add(canvas);
        _layout.MarkDirty();
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _layout.MarkDirty();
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
}
