using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>Gives the canvas on this object the camera it is drawn for.</summary>
public sealed class SetCameraTargetForUI : Component
{
    public RenderCamera? source;

    protected override void Awake()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null) canvas.WorldCamera = source.IsPresent() ? source.SceneObject : null;
    }
}
