/*
 * Numbers gamepad controls from 0 to 21: buttons, stick axes, D-pad directions, triggers, then
 * D-pad axes. The explicit values keep a member's number unchanged when others are inserted.
 */
namespace SafeCrossing.Game.Camera;

/// <summary>The controls of a gamepad in the Xbox layout.</summary>
public enum XboxInput
{
    ButtonA = 0,
    ButtonB = 1,
    ButtonX = 2,
    ButtonY = 3,
    ButtonBack = 4,
    ButtonStart = 5,
    ButtonLB = 6,
    ButtonRB = 7,
    ButtonLeftStick = 8,
    ButtonRightStick = 9,
    LeftStickHorizontal = 10,
    LeftStickVertical = 11,
    RightStickHorizontal = 12,
    RightStickVertical = 13,
    DpadLeft = 14,
    DpadRight = 15,
    DpadUp = 16,
    DpadDown = 17,
    TriggerLeft = 18,
    TriggerRight = 19,
    DpadVertical = 20,
    DpadHorizontal = 21,
}
