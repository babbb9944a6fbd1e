using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Walks a canvas's tree for its graphics in drawing order (tree order, a later sibling in front),
/// leaving out inactive objects and disabled graphics, each with the clipping of the masks above it.
/// </summary>
internal sealed class DrawListCollector(InterfaceSystem ui)
{
    private readonly HashSet<SceneObject> _viewports = [];

    public void Collect(Canvas canvas, List<InterfaceDrawItem> into)
    {
        ui.EnsureLayout();
        _viewports.Clear();
        foreach (var view in ui.ScrollViews) _viewports.Add(view.ViewportLayout.SceneObject);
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
}
