using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>Points its object's forward axis at the scene's camera, with the world's up as up.</summary>
public sealed class SimpleLookAtCamera : Component
{
    public Transform? cameraTransform;
    public Transform? trs;

    protected override void Start()
    {
        cameraTransform = Engine.FindObjectOfType<RenderCamera>()?.Transform;
        trs = Transform;
    }

    protected override void Update()
    {
        // A scene without a camera leaves the object as it is.
        if (!cameraTransform.IsPresent() || trs is null) return;
        trs.LookAt(cameraTransform.Position, Vector3.UnitY);
    }
}
