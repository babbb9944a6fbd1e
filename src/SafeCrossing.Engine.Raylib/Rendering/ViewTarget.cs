using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>Where a view is drawn: a rectangle (pixels from the top left) of the bound surface of a size (the window, or a render texture).</summary>
public readonly record struct ViewTarget(int SurfaceWidth, int SurfaceHeight, ScreenRect Pixels)
{
    public static ViewTarget Whole(int width, int height) => new(width, height, new ScreenRect(0, 0, width, height));
}
