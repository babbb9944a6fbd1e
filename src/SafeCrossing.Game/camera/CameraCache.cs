using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>The main camera, found once and kept while it exists.</summary>
public static class CameraCache
{
    private static RenderCamera? main;

    public static RenderCamera? Main
    {
        get
        {
            if (!main.IsPresent()) main = RenderCamera.FindMain(SafeCrossing.Engine.GameEngine.Current);
            return main;
        }
    }

    /// <summary>The gaze input on the main camera's object, or null.</summary>
    public static VRInput? MainInput => Main is { } camera && camera.IsPresent() ? camera.SceneObject.GetComponent<VRInput>() : null;

    internal static void ResetClassWideState() => main = null;
}
