using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Steers a flat menu from the keyboard or a gamepad: the arrow keys or the d-pad move a visible
/// focus between the buttons that can be clicked now, Enter, Space or A clicks the focused one.
/// Only buttons that are shown and not covered by something else can take the focus. The
/// focus frame appears with the first key and goes away when the mouse is used.
/// </summary>
public sealed class MenuFocusNavigator : Component
{
    /// <summary>The frame drawn around the focused button; a child of this object.</summary>
    public RectLayout? frame;

    /// <summary>Canvas units between a button's edge and the frame.</summary>
    public float frameMargin = 8f;

    /// <summary>Buttons that never take the focus (a full-screen layer that clicks away a choice).</summary>
    public SceneObject?[] skip = [];

    private Button? _focused;
    private bool _visible;

    public Button? Focused => _visible && Usable(_focused) ? _focused : null;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(MouseButton.Left) || input.TouchCount > 0) _visible = false;
        var direction = Direction(input);
        var activate = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A);
        if (direction != Vector2.Zero)
        {
            _focused = _visible && Usable(_focused) ? Next(_focused!, direction) ?? _focused : First();
            _visible = _focused is not null;
        }
        else if (activate)
        {
            if (_visible && Usable(_focused)) _focused!.Click();
            else
            {
                _focused = First();
                _visible = _focused is not null;
            }
        }
        else if (_visible && !Usable(_focused))
        {
            // The screen changed under the focus: it moves to what the new screen offers.
            _focused = First();
            _visible = _focused is not null;
        }
    }

    protected override void LateUpdate() => PlaceFrame();

    private static Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) return Vector2.UnitX;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) return -Vector2.UnitY;
        return Vector2.Zero;
    }

    /// <summary>The buttons that can be clicked now: shown, interactable, not skipped and not covered.</summary>
    public List<Button> Candidates()
    {
        var list = new List<Button>();
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (Usable(button)) list.Add(button);
        }
        return list;
    }

    private bool Usable(Button? button)
    {
        if (!button.IsPresent() || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (!button.Transform.IsChildOf(Transform)) return false;
        foreach (var s in skip)
        {
            if (s.IsPresent() && s == button.SceneObject) return false;
        }
        // Something drawn over the button's middle (a dimming layer) takes the pointer there, and so the focus.
        var centre = ScreenCentre(button);
        var top = Engine.Interface.Raycast(new Vector2(centre.X, Engine.Interface.ScreenSize.Y - centre.Y));
        return top is not null && top.Transform.IsChildOf(button.Transform);
    }

    /// <summary>The candidate nearest the middle of the screen.</summary>
    private Button? First()
    {
        var middle = Engine.Interface.ScreenSize / 2f;
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in Candidates())
        {
            var d = Vector2.Distance(ScreenCentre(b), middle);
            if (d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The nearest candidate in a direction, favouring those straight ahead over those aside.</summary>
    private Button? Next(Button from, Vector2 direction)
    {
        var origin = ScreenCentre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in Candidates())
        {
            if (b == from) continue;
            var offset = ScreenCentre(b) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var aside = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (aside > along * 2.5f) continue;
            var score = along + 2f * aside;
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The middle of a button in screen pixels from the bottom left.</summary>
    private static Vector2 ScreenCentre(Button button)
    {
        var c = button.SceneObject.GetComponent<RectLayout>()?.WorldCorners();
        if (c is null) return Vector2.Zero;
        var mid = (c[0] + c[2]) / 2f;
        return new Vector2(mid.X, mid.Y);
    }

    private void PlaceFrame()
    {
        if (!frame.IsPresent()) return;
        var focused = Focused;
        if (focused is null)
        {
            if (frame.SceneObject.ActiveSelf) frame.SceneObject.SetActive(false);
            return;
        }
        var corners = focused.SceneObject.GetComponent<RectLayout>()!.WorldCorners();
        var parent = frame.Transform.Parent;
        var a = parent is null ? corners[0] : parent.InverseTransformPoint(corners[0]);
        var b = parent is null ? corners[2] : parent.InverseTransformPoint(corners[2]);
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        frame.AnchorMin = frame.AnchorMax = frame.Pivot = new Vector2(0.5f);
        frame.AnchoredPosition = (min + max) / 2f;
        frame.SizeDelta = max - min + new Vector2(2f * frameMargin);
        if (!frame.SceneObject.ActiveSelf) frame.SceneObject.SetActive(true);
        // Drawn over everything, the chosen level lifted above its dimming layer included.
        if (frame.Transform.SiblingIndex != (frame.Transform.Parent?.ChildCount ?? 1) - 1) frame.Transform.SetAsLastSibling();
    }
}
