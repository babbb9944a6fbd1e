namespace SafeCrossing.Engine.Interface;

/// <summary>Where a text's lines sit in its rectangle: vertical position, then horizontal.</summary>
public enum TextAlignment
{
    TopLeft = 0,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
