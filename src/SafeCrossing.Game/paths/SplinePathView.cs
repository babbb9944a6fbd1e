/*
 * Rebuilds the engine's debug lines in each late update: the list is emptied, then the splines
 * kept from the latest search are drawn into it again. Searching is separate and less frequent, so
 * the kept list can lag behind the scene. Curves and arrows are sampled through the spline's own
 * world-space methods, while control points come in local space and are transformed here.
 */
using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// For content authors: draws every spline of the loaded scenes over the world — the curve, its
/// anchors and handles, and arrows in the direction of travel — so a road can be checked
/// against the world it runs through. It exists only when asked for on the command line.
/// </summary>
public sealed class SplinePathView : Component
{
    public const int SegmentsPerCurve = 16;
    public const float LookAgainSeconds = 1f;

    public static readonly Color CurveColor = new(1f, 0.85f, 0.1f);
    public static readonly Color HandleColor = new(0.6f, 0.6f, 0.6f);
    public static readonly Color AnchorColor = Color.White;
    public static readonly Color ArrowColor = new(0.2f, 1f, 0.3f);

    private readonly List<BezierSpline> _splines = [];
    private Scene? _scene;
    private float _sinceLook;

    /// <summary>Puts a path view into the running game; it stays across scene loads.</summary>
    public static SplinePathView Show(GameEngine engine)
    {
        var o = new SceneObject(engine, "PathView");
        o.SurviveSceneLoads();
        return o.AddComponent<SplinePathView>();
    }

    /// <summary>
    /// LateUpdate empties the list only while this component runs, so the last drawing is removed
    /// here.
    /// </summary>
    protected override void OnDisable() => Engine.Rendering.DebugLines.Clear();

    protected override void LateUpdate()
    {
        _sinceLook += Engine.Time.UnscaledDeltaTime;
        // The scene test refreshes the list at once after a scene change; the timer picks up
        // splines added while the same scene stays active.
        if (!ReferenceEquals(_scene, Engine.Scenes.ActiveScene) || _sinceLook >= LookAgainSeconds) FindSplines();
        var lines = Engine.Rendering.DebugLines;
        lines.Clear();
        foreach (var spline in _splines)
        {
            // A spline may have been destroyed or disabled since the last search.
            if (spline.IsPresent() && spline.IsActiveAndEnabled) Draw(spline, lines);
        }
    }

    private void FindSplines()
    {
        _scene = Engine.Scenes.ActiveScene;
        _sinceLook = 0f;
        _splines.Clear();
        _splines.AddRange(Engine.FindObjectsOfType<BezierSpline>());
    }

    private static void Draw(BezierSpline spline, Engine.Rendering.DebugLines lines)
    {
        var toWorld = spline.Transform.LocalToWorld;
        var count = spline.ControlPointCount;
        // Anchors sit at every third index. With 7 points, anchor 0 has only handle 1, anchor 3
        // has handles 2 and 4, and anchor 6 has only handle 5.
        for (var i = 0; i < count; i += 3)
        {
            var anchor = Vector3.Transform(spline.GetControlPoint(i), toWorld);
            Cross(lines, anchor, 0.3f);
            if (i > 0) lines.Add(anchor, Vector3.Transform(spline.GetControlPoint(i - 1), toWorld), HandleColor);
            if (i + 1 < count) lines.Add(anchor, Vector3.Transform(spline.GetControlPoint(i + 1), toWorld), HandleColor);
        }

        // Two curves give 32 steps, so step 16 lands on their joint at t = 0.5. Steps are even in
        // t, not in length, so longer curves get longer chords.
        var steps = spline.CurveCount * SegmentsPerCurve;
        var previous = spline.GetPoint(0f);
        for (var s = 1; s <= steps; s++)
        {
            var point = spline.GetPoint(s / (float)steps);
            lines.Add(previous, point, CurveColor);
            previous = point;
        }

        // Centres an arrow in each curve's share of t: 0.25 and 0.75 for two curves.
        for (var c = 0; c < spline.CurveCount; c++) Arrow(lines, spline, (c + 0.5f) / spline.CurveCount);
    }

    private static void Cross(Engine.Rendering.DebugLines lines, Vector3 at, float size)
    {
        lines.Add(at - Vector3.UnitX * size, at + Vector3.UnitX * size, AnchorColor);
        lines.Add(at - Vector3.UnitY * size, at + Vector3.UnitY * size, AnchorColor);
        lines.Add(at - Vector3.UnitZ * size, at + Vector3.UnitZ * size, AnchorColor);
    }

    private static void Arrow(Engine.Rendering.DebugLines lines, BezierSpline spline, float t)
    {
        var direction = spline.GetDirection(t);
        // GetDirection returns exactly zero where the velocity nearly vanishes, so there is no
        // heading to draw.
        if (direction == Vector3.Zero) return;
        var side = Vector3.Cross(Vector3.UnitY, direction);
        // On a vertical stretch the cross product is almost zero and normalizing it could yield
        // NaN, so the X axis stands in.
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var tip = spline.GetPoint(t);
        var back = tip - direction * 0.8f;
        lines.Add(tip, back + side * 0.4f, ArrowColor);
        lines.Add(tip, back - side * 0.4f, ArrowColor);
    }
}
