using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// In the standard view a child who cannot hold the view still selects what the ring is filling
/// for at once: a click or tap that does not drag (and is not on a button), Enter, Space or the
/// gamepad's A. Nothing is selected that the ring was not shown for, so a press aimed at the sky
/// does nothing.
/// </summary>
public sealed class SelectByPress : Component
{
    private int _finger = -1;
    private Vector2 _start;
    private bool _dragged;

    protected override void Update()
    {
        if ((ApplicationController.Instance?.CurrentVRMode ?? VRMode.None) != VRMode.None)
        {
            _finger = -1;
            return;
        }
        var input = Engine.Input;
        var pressed = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A);
        if (pressed || Tapped(input)) CamerasManager.Instance?.selectionRadial?.CompleteNow();
    }

    /// <summary>The first finger (or the mouse) came up near where it went down, never having dragged the view.</summary>
    private bool Tapped(InputState input)
    {
        if (input.TouchCount == 0)
        {
            _finger = -1;
            return false;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on an on-screen button is the button's.
                _finger = Engine.Interface.IsPointerOverInterface(touch.Position) ? -1 : touch.FingerId;
                _start = touch.Position;
                _dragged = false;
                return false;
            case TouchPhase.Moved when touch.FingerId == _finger:
                _dragged |= Vector2.Distance(touch.Position, _start) > Engine.Interface.DragThreshold;
                return false;
            case TouchPhase.Ended when touch.FingerId == _finger:
                _finger = -1;
                return !_dragged && Vector2.Distance(touch.Position, _start) <= Engine.Interface.DragThreshold;
            default:
                return false;
        }
    }
}
