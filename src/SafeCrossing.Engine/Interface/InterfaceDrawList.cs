using System.Numerics;
using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// What the interface looks like this frame, made in the Layout phase: every enabled top-level
/// canvas in drawing order with its graphics, laid out for <see cref="ScreenSize"/>. A backend
/// draws from it and changes nothing; the texts' layouts are made here, not while drawing.
/// </summary>
public sealed class InterfaceDrawList
{
    private readonly List<CanvasDraw> _canvases = [];
    private readonly List<InterfaceDrawItem> _items = [];
    private readonly List<Canvas> _order = [];

    /// <summary>The size of the view the screen canvases were laid out for.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvases in drawing order (sorting order, then the order they were enabled in), screen and world alike.</summary>
    public ReadOnlySpan<CanvasDraw> Canvases => CollectionsMarshal.AsSpan(_canvases);

    /// <summary>A canvas's graphics in drawing order.</summary>
    public ReadOnlySpan<InterfaceDrawItem> ItemsOf(in CanvasDraw canvas) => CollectionsMarshal.AsSpan(_items).Slice(canvas.Start, canvas.Count);

    internal void Build(InterfaceSystem ui, DrawListCollector collector)
    {
        _canvases.Clear();
        _items.Clear();
        ui.EnsureLayout();
        ScreenSize = ui.ScreenSize;
        // A copy: collecting may lay out again, which sorts the system's own list anew.
        _order.Clear();
        _order.AddRange(ui.SortedCanvases());
        foreach (var canvas in _order)
        {
            var start = _items.Count;
            collector.Collect(canvas, _items);
            _canvases.Add(new CanvasDraw(canvas, start, _items.Count - start));
        }
        _order.Clear();
        foreach (var item in CollectionsMarshal.AsSpan(_items))
        {
            // Only what will show: a hidden text is laid out when it appears.
            if (item.Graphic is Text text && text.DrawnColor.A > InvisibleAlpha) text.GetLayout();
        }
    }

    /// <summary>Graphics this faint are not drawn.</summary>
    public const float InvisibleAlpha = 0.002f;
}
