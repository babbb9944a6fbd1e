using SafeCrossing.Engine.Objects;
using RenderCamera = SafeCrossing.Engine.Rendering.Camera;

namespace SafeCrossing.Game.Camera;

/// <summary>The main camera, found once and kept while it exists.</summary>
public static class CameraCache
{
    private static RenderCamera? main;

    public static RenderCamera? Main
    {
        get
        {
            if (!main.IsPresent()) main = RenderCamera.FindMain(SafeCrossing.Engine.Engine.Current);
            return main;
        }
    }

    internal static void ResetClassWideState() => main = null;
}
