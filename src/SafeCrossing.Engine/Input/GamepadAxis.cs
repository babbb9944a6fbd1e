namespace SafeCrossing.Engine.Input;

/// <summary>Axes of a standard gamepad; sticks -1 to 1 (Y down positive as reported), triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
