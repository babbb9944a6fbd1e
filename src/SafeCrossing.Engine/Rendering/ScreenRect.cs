namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// A rectangle on the screen measured from the top left: in pixels, or normalised (0 to 1)
/// for a camera's viewport.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static ScreenRect Full => new(0, 0, 1, 1);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>This normalised rectangle placed inside a rectangle of pixels.</summary>
    public ScreenRect Within(ScreenRect pixels) =>
        new(pixels.X + X * pixels.Width, pixels.Y + Y * pixels.Height, Width * pixels.Width, Height * pixels.Height);
}
