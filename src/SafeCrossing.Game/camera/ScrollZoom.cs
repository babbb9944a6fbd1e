using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// The mouse wheel zooms an orthographic camera on its own object: a desktop stands in for the
/// pinch that a mouse cannot make. Frozen in the headset presentation, like the touch control.
/// </summary>
public sealed class ScrollZoom : Component
{
    /// <summary>How much one notch of the wheel towards the screen shrinks the view.</summary>
    public float zoomPerNotch = 1.15f;

    public float minimumSize = 2f;

    public float maximumSize = 200f;

    private RenderCamera? _camera;

    protected override void Awake() => _camera = SceneObject.GetComponent<RenderCamera>();

    protected override void Update()
    {
        if ((ApplicationController.Instance?.CurrentVRMode ?? VRMode.None) == VRMode.Cardboard || !_camera.IsPresent()) return;
        var notches = Engine.Input.ScrollDelta;
        if (notches == 0f || !float.IsFinite(notches) || zoomPerNotch <= 0f) return;
        var size = _camera.OrthographicSize * MathF.Pow(zoomPerNotch, -notches);
        _camera.OrthographicSize = Math.Clamp(size, Math.Min(minimumSize, maximumSize), Math.Max(minimumSize, maximumSize));
    }
}
