using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Keeps every canvas's rectangles resolved for the screen size, the settings and the transforms;
/// laying out again only when one of those changed.
/// </summary>
internal sealed class InterfaceLayout(InterfaceSystem ui)
{
    private readonly List<(Transform Transform, int Version)> _snapshot = [];
    private bool _dirty = true;
    private bool _resolving;
    private long _transformsVersion = -1;
    private Vector2 _screen;

    public int Pass { get; private set; }

    public void MarkDirty() => _dirty = true;

    /// <summary>Brings every rectangle up to date; cheap when nothing changed.</summary>
    public void Ensure()
    {
        if (_resolving) return;
        var engine = ui.Engine;
        var screen = ui.ScreenSize;
        var version = engine.TransformsVersion;
        if (!_dirty && screen == _screen)
        {
            if (version == _transformsVersion) return;
            // A screen canvas under a moving object (a camera) is carried away with it; put it back.
            KeepScreenCanvasesOnScreen(screen);
            // Something moved somewhere in the world; the interface only cares if it was one of its own.
            if (!CanvasTreesChanged())
            {
                _transformsVersion = engine.TransformsVersion;
                return;
            }
        }
        _resolving = true;
        try
        {
            Pass++;
            foreach (var canvas in ui.SortedCanvases())
            {
                if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) canvas.FitToScreen(screen);
                else canvas.UseWorldScale();
                var layout = canvas.Layout;
                layout.Resolve(Rect.Zero);
                layout.ResolvedPass = Pass;
                var root = canvas.Transform;
                for (var i = 0; i < root.ChildCount; i++) ResolveTree(root.GetChild(i), layout.ResolvedRect);
            }
            TakeSnapshot();
        }
        finally
        {
            _resolving = false;
        }
        _dirty = false;
        _screen = screen;
        _transformsVersion = engine.TransformsVersion;
    }

    /// <summary>
    /// A screen canvas is placed by the screen alone. Its parent may move it (a camera turning);
    /// moving it back changes none of the layout inside it.
    /// </summary>
    private void KeepScreenCanvasesOnScreen(Vector2 screen)
    {
        foreach (var canvas in ui.SortedCanvases())
        {
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) canvas.KeepOnScreen(screen);
        }
    }

    /// <summary>Records every transform of the canvases' trees with its version, in tree order.</summary>
    private void TakeSnapshot()
    {
        _snapshot.Clear();
        foreach (var canvas in ui.SortedCanvases()) Record(canvas.Transform);

        void Record(Transform t)
        {
            _snapshot.Add((t, t.Version));
            for (var i = 0; i < t.ChildCount; i++) Record(t.GetChild(i));
        }
    }

    private bool CanvasTreesChanged()
    {
        var index = 0;
        foreach (var canvas in ui.SortedCanvases())
        {
            if (!Matches(canvas.Transform, root: true, ref index)) return true;
        }
        return index != _snapshot.Count;
    }

    /// <summary>The tree below <paramref name="t"/> is the recorded one, unmoved; a canvas itself may move (its layout is local).</summary>
    private bool Matches(Transform t, bool root, ref int index)
    {
        if (index >= _snapshot.Count) return false;
        var (recorded, version) = _snapshot[index++];
        if (recorded != t || (!root && version != t.Version)) return false;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!Matches(t.GetChild(i), root: false, ref index)) return false;
        }
        return true;
    }

    /// <summary>A rectangle, resolved now if its element lies outside every canvas being laid out.</summary>
    public Rect RectOf(RectLayout layout)
    {
        Ensure();
        if (layout.ResolvedPass == Pass) return layout.ResolvedRect;
        // Outside every canvas: resolved on its own whenever anything may have moved.
        if (layout.StandaloneStamp != (Pass, ui.Engine.TransformsVersion))
        {
            layout.Resolve(ParentRectOf(layout.Transform));
            layout.StandaloneStamp = (Pass, ui.Engine.TransformsVersion);
        }
        return layout.ResolvedRect;
    }

    /// <summary>The rectangle an element's anchors refer to: its parent's.</summary>
    public Rect ParentRectOf(Transform t)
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
            layout.ResolvedPass = Pass;
            own = layout.ResolvedRect;
        }
        else
        {
            own = PassThrough(parentRect, t);
        }
        for (var i = 0; i < t.ChildCount; i++) ResolveTree(t.GetChild(i), own);
    }
}
