/*
 * Each frame refreshes the layout, then feeds the mouse and each touch through Press, Move and
 * Release or Cancel, which share one record per pointer in _presses. A press remembers the button
 * and the scroll view under it, and both stay candidates until the pointer travels far enough to
 * become a drag, which drops the button. After the pointers come the wheel, gliding and button
 * states, so these see the presses as this frame left them. Hit tests choose the targets, and
 * ViewportPoint converts screen positions for the scroll views.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Objects;
using Hit = SafeCrossing.Engine.Interface.InterfaceHitTester.Hit;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Turns presses and releases of the mouse and of fingers into button clicks and scroll-view
/// drags, and shows buttons hovered and pressed; run in the Pointers phase.
/// </summary>
internal sealed class InterfacePointers(InterfaceSystem ui, InterfaceHitTester hits)
{
    /// <summary>
    /// Keys the mouse in _presses beside the finger ids; the sweep for vanished fingers must skip
    /// it, as no touch carries it.
    /// </summary>
    private const int MousePointer = -1;

    private readonly Dictionary<int, PointerPress> _presses = [];
    private readonly List<Button> _buttonScratch = [];
    private readonly List<ScrollView> _scrollScratch = [];
    private readonly List<int> _pointerScratch = [];

    public void Process()
    {
        // Presses still held keep this running after the last canvas goes, so that their release
        // or cancel can end a drag.
        if (ui.CanvasCount == 0 && _presses.Count == 0) return;
        ui.EnsureLayout();
        var input = ui.Engine.Input;
        // Unscaled time keeps drag speed and gliding working while the game is paused.
        var dt = ui.Engine.Time.UnscaledDeltaTime;

        var mouse = input.MousePosition;
        var hover = hits.TryHit(mouse, out var hoverHit) ? hoverHit : (Hit?)null;
        // A mouse press that arrives together with touches is the same press seen as a finger; the finger carries it.
        if (input.GetMouseButtonDown(MouseButton.Left) && input.TouchCount == 0) Press(MousePointer, mouse, hover);
        else if (input.GetMouseButton(MouseButton.Left)) Move(MousePointer, mouse, dt);
        // Not an else: a press and release arriving in the same frame must run both Press and
        // Release to click.
        if (input.GetMouseButtonUp(MouseButton.Left)) Release(MousePointer, mouse, dt);

        foreach (var touch in input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, touch.Position, hits.TryHit(touch.Position, out var h) ? h : null);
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
        // Ids are gathered first so that Cancel removes entries outside this enumeration.
        foreach (var id in _presses.Keys)
        {
            if (id != MousePointer && !HasTouch(input, id)) _pointerScratch.Add(id);
        }
        foreach (var id in _pointerScratch) Cancel(id);

        // Scrolling before the glide step matters: Scroll zeroes the velocity, so the same view
        // does not also glide this frame.
        if (input.ScrollDelta != 0f && hover is { } over && ScrollViewOf(over.Graphic) is { } wheelView) wheelView.Scroll(input.ScrollDelta);
        _scrollScratch.Clear();
        // Works on a copy because views add and remove themselves from the live list as they are
        // enabled and disabled.
        _scrollScratch.AddRange(ui.ScrollViews);
        foreach (var view in _scrollScratch) view.Glide(dt);
        ShowButtonStates(hover is { } hovered ? ButtonOf(hovered.Graphic) : null);
    }

    private static bool HasTouch(InputState input, int fingerId)
    {
        foreach (var t in input.Touches)
        {
            if (t.FingerId == fingerId) return true;
        }
        return false;
    }

    /// <summary>
    /// A press that hits nothing is stored too, with no targets, so sliding onto a button
    /// afterwards cannot click it.
    /// </summary>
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
        // With a threshold of 10, a press at (100, 100) moved to (106, 108) has travelled exactly
        // 10 and starts a drag; at (106, 107), about 9.2, it can still click.
        if (!press.Dragging && press.ScrollView is { } view && view.IsActiveAndEnabled && Vector2.Distance(position, press.Start) >= ui.DragThreshold
            && ViewportPoint(press, press.Start) is { } from)
        {
            press.Dragging = true;
            press.Button = null;
            // Begins at the press point rather than the current one, so the Drag call below also
            // covers the distance spent reaching the threshold.
            view.BeginDrag(from);
        }
        if (press.Dragging)
        {
            // Without a viewport point the content waits but the drag goes on; the next valid
            // point makes up the whole gap.
            if (press.ScrollView is { } dragged && ViewportPoint(press, position) is { } at) dragged.Drag(at, deltaTime);
            return;
        }
        if (press.Button is { } button) press.Over = hits.TryHit(position, out var hit) && ButtonOf(hit.Graphic) == button;
    }

    private void Release(int pointer, Vector2 position, float deltaTime)
    {
        if (!_presses.ContainsKey(pointer)) return;
        // Applies the final movement first, since it may cross the threshold and turn this release
        // into the end of a drag instead of a click.
        Move(pointer, position, deltaTime);
        var press = _presses[pointer];
        _presses.Remove(pointer);
        if (press.Dragging)
        {
            press.ScrollView?.EndDrag();
            return;
        }
        // Tested at release, so sliding off the button and back still clicks, while letting go
        // elsewhere does not.
        if (press.Button is { } button && button.IsPresent() && button.AcceptsClicks
            && hits.TryHit(position, out var hit) && ButtonOf(hit.Graphic) == button)
        {
            button.Click();
        }
    }

    /// <summary>
    /// Ends a press without clicking; a drag still gets its EndDrag, otherwise the view would stay
    /// in dragging state and never glide.
    /// </summary>
    private void Cancel(int pointer)
    {
        if (!_presses.Remove(pointer, out var press)) return;
        if (press.Dragging) press.ScrollView?.EndDrag();
    }

    private void ShowButtonStates(Button? hovered)
    {
        _buttonScratch.Clear();
        _buttonScratch.AddRange(ui.Buttons);
        foreach (var button in _buttonScratch)
        {
            var pressed = false;
            // Several pointers may hold buttons at once, and one that is over this button is
            // enough to show it pressed.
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
            foreach (var c in t.SceneObject.Components)
            {
                if (c is Button { Enabled: true, IsDestroyed: false } b) return b.Interactable ? b : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The nearest enabled view wins, so in nested views the inner one takes the drag and the
    /// wheel.
    /// </summary>
    private static ScrollView? ScrollViewOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is ScrollView { Enabled: true, IsDestroyed: false } v) return v;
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
            world = hits.ScreenToCanvasWorld(screen);
        }
        else
        {
            if (ui.PointerRay?.Invoke(screen) is not { } ray || !InterfaceHitTester.IntersectPlane(ray, viewport, out _, out world)) return null;
        }
        // Going through the viewport's inverse transform undoes its scale and rotation, so drag
        // steps match the units ScrollView moves in.
        var local = viewport.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private sealed class PointerPress
    {
        public Button? Button { get; set; }

        public ScrollView? ScrollView { get; set; }

        /// <summary>
        /// Kept from the press, so a drag that wanders over another canvas is still converted the
        /// same way.
        /// </summary>
        public Canvas? Canvas { get; set; }

        public Vector2 Start { get; init; }

        public bool Dragging { get; set; }

        /// <summary>The pointer is over the pressed button now, which shows it pressed.</summary>
        public bool Over { get; set; }
    }
}
