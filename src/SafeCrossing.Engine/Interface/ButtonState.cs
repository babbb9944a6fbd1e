/*
 * The states a button can show, each with its own tint.
 */
namespace SafeCrossing.Engine.Interface;

public enum ButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
