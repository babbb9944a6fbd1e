using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib;

/// <summary>Puts the 3D views of a frame on the window: one picture, or a stereo pair.</summary>
public interface IViewPresenter
{
    /// <summary>
    /// This frame is drawn into pictures of the presenter's own and then put on the window (the
    /// headset view), so the window's surface needs no multisampling: the pictures get it.
    /// </summary>
    bool DrawsOwnPictures => false;

    void Present(SceneRenderer renderer, int width, int height);
}
