/*
 * Pairs engine gamepad buttons and axes with raylib's and brings raw axis values into the engine's
 * ranges. RaylibInputReader walks both tables on every poll and writes each entry to the feed,
 * passing axis values through Reading while a pad is connected.
 */
using SafeCrossing.Engine.Input;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace SafeCrossing.Engine.Raylib.Input;

/// <summary>Our gamepad buttons and axes by their place on the pad, as the window system names them.</summary>
internal static class RaylibGamepadMap
{
    /// <summary>
    /// Face buttons match by position, so A is the bottom one whatever its label. The poll sets
    /// only the buttons listed here.
    /// </summary>
    public static readonly (GamepadButton Button, RaylibButton Source)[] Buttons =
    [
        (GamepadButton.A, RaylibButton.RightFaceDown),
        (GamepadButton.B, RaylibButton.RightFaceRight),
        (GamepadButton.X, RaylibButton.RightFaceLeft),
        (GamepadButton.Y, RaylibButton.RightFaceUp),
        (GamepadButton.LeftBumper, RaylibButton.LeftTrigger1),
        (GamepadButton.RightBumper, RaylibButton.RightTrigger1),
        (GamepadButton.Back, RaylibButton.MiddleLeft),
        (GamepadButton.Start, RaylibButton.MiddleRight),
        (GamepadButton.Guide, RaylibButton.Middle),
        (GamepadButton.LeftStick, RaylibButton.LeftThumb),
        (GamepadButton.RightStick, RaylibButton.RightThumb),
        (GamepadButton.DPadUp, RaylibButton.LeftFaceUp),
        (GamepadButton.DPadDown, RaylibButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RaylibButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RaylibButton.LeftFaceRight),
    ];

    /// <summary>
    /// Reading rescales the two triggers: raw -1 gives 0, raw 0 gives 0.5, raw 1 gives 1. A missing
    /// pad must therefore bypass it, as the reader does by writing 0 directly, or both triggers
    /// would read half pulled.
    /// </summary>
    public static readonly (GamepadAxis Axis, RaylibAxis Source)[] Axes =
    [
        (GamepadAxis.LeftX, RaylibAxis.LeftX),
        (GamepadAxis.LeftY, RaylibAxis.LeftY),
        (GamepadAxis.RightX, RaylibAxis.RightX),
        (GamepadAxis.RightY, RaylibAxis.RightY),
        (GamepadAxis.LeftTrigger, RaylibAxis.LeftTrigger),
        (GamepadAxis.RightTrigger, RaylibAxis.RightTrigger),
    ];

    /// <summary>The window system reports a trigger from -1 (at rest) to 1; ours run from 0 to 1.</summary>
    public static float Reading(GamepadAxis axis, float raw) => axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger
        ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f)
        : Math.Clamp(raw, -1f, 1f);
}
