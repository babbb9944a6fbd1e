using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>Puts the 3D views of a frame on the window: one picture, or a stereo pair.</summary>
public interface IViewPresenter
{
    void Present(SceneRenderer renderer, int width, int height);
}
