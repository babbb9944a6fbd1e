using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>The standard presentation: every camera into its viewport of the window.</summary>
public sealed class MonoViewPresenter : IViewPresenter
{
    public void Present(SceneRenderer renderer, int width, int height) => renderer.RenderCameras(width, height);
}
