using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Finds the graphic under a pointer: screen canvases first, top-most first, then world canvases
/// along the pointer's ray, nearest first. Fully transparent graphics let the pointer through.
/// </summary>
internal sealed class InterfaceHitTester(InterfaceSystem ui, DrawListCollector collector)
{
    private readonly List<InterfaceDrawItem> _items = [];
    private readonly List<(float Distance, Canvas Canvas, Vector3 Point)> _worldHits = [];
    private readonly List<Canvas> _canvases = [];

    public readonly record struct Hit(Graphic Graphic, Canvas Canvas);

    public bool TryHit(Vector2 screen, out Hit hit)
    {
        hit = default;
        ui.EnsureLayout();
        _canvases.Clear();
        _canvases.AddRange(ui.SortedCanvases());
        var canvases = _canvases;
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
        if (ui.PointerRay?.Invoke(screen) is not { } ray || ray.Direction == Vector3.Zero) return false;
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

    /// <summary>Screen canvases live in a world of pixels with Y up from the bottom of the view.</summary>
    public Vector3 ScreenToCanvasWorld(Vector2 screen) => new(screen.X, ui.ScreenSize.Y - screen.Y, 0f);

    public static bool IntersectPlane((Vector3 Origin, Vector3 Direction) ray, Transform plane, out float distance, out Vector3 point)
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

    /// <summary>The top-most graphic of a canvas under a world point.</summary>
    private bool HitCanvas(Canvas canvas, Vector3 world, out Graphic graphic)
    {
        graphic = null!;
        _items.Clear();
        collector.Collect(canvas, _items);
        var inCanvas = Vector3.Transform(world, canvas.Transform.WorldToLocal);
        var canvasPoint = new Vector2(inCanvas.X, inCanvas.Y);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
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
}
