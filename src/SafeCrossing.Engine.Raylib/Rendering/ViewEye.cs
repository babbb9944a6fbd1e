namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>Which picture a view is: the only one, or one eye of a stereo pair.</summary>
public enum ViewEye
{
    Mono,
    Left,
    Right,
}
