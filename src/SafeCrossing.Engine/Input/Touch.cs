using System.Numerics;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// One finger on the screen in this frame; positions in pixels from the top left. A drag by the
/// mouse is a finger too, marked by its <see cref="Source"/>, so look-around can give it a desktop rate.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, TouchSource Source = TouchSource.TouchScreen)
{
    public bool IsMouse => Source == TouchSource.Mouse;
}
