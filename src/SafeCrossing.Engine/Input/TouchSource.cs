namespace SafeCrossing.Engine.Input;

/// <summary>What put a finger on the screen: a touch screen, or the left mouse button standing in for one.</summary>
public enum TouchSource
{
    TouchScreen = 0,
    Mouse = 1,
}
