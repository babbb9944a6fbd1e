using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// The root of an interface: its elements are the scene objects below it, drawn in tree order
/// (a later sibling in front). A screen canvas covers the view and scales its reference
/// resolution to the screen; a world canvas is a rectangle in the 3D world whose canvas units
/// are scaled by its object's world scale. Canvases draw by <see cref="SortingOrder"/>.
/// A canvas under another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private const float PositionSlack = 1e-3f;
    private const float RotationSlack = 1e-6f;
    private const float ScaleSlack = 1e-6f;

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private Vector2 _referenceResolution = new(1280, 720);
    private float _matchWidthOrHeight = 0.5f;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; MarkDirty(); }
    }

    /// <summary>Higher orders draw in front and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera a world canvas is seen through; informational, the pointer ray comes from the host.</summary>
    public SceneObject? WorldCamera { get; set; }

    /// <summary>The screen size the layout was made for (screen canvases).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; MarkDirty(); }
    }

    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); MarkDirty(); }
    }

    /// <summary>Screen pixels per canvas unit (screen canvases; 1 for world canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>This canvas has no canvas above it, so it lays out and draws its tree itself.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectLayout Layout => SceneObject.GetComponent<RectLayout>() ?? SceneObject.AddComponent<RectLayout>();

    internal long Order { get; set; }

    /// <summary>Pixels per canvas unit for a screen size: width and height ratios blended in log space.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectLayout>() is null) SceneObject.AddComponent<RectLayout>();
    }

    protected internal override void OnEnable() => Engine.Interface.Register(this);

    protected internal override void OnDisable() => Engine.Interface.Unregister(this);

    /// <summary>Fits a screen canvas to the screen: centred, scaled, sized in canvas units.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        var scale = ScaleFor(screen, _referenceResolution, _matchWidthOrHeight);
        ScaleFactor = scale;
        Place(screen, scale);
        Layout.SetCanvasSize(screen / scale);
    }

    /// <summary>Puts a screen canvas back on the screen if its parent has carried it off (the last fit's scale stays).</summary>
    internal void KeepOnScreen(Vector2 screen) => Place(screen, ScaleFactor);

    /// <summary>
    /// The screen's pose in the world of pixels: centred, upright, scaled. Compared with a little
    /// slack, as a pose set through a turned parent reads back a rounding away.
    /// </summary>
    private void Place(Vector2 screen, float scale)
    {
        var t = Transform;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (Vector3.DistanceSquared(t.Position, centre) > PositionSlack * PositionSlack) t.Position = centre;
        var q = t.Rotation;
        if (MathF.Abs(q.X) + MathF.Abs(q.Y) + MathF.Abs(q.Z) > RotationSlack) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(t.LocalScale, local) > ScaleSlack * ScaleSlack) t.LocalScale = local;
    }

    internal void UseWorldScale() => ScaleFactor = 1f;

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private void MarkDirty() => Engine.Interface.MarkLayoutDirty();
}
