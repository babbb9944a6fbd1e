using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// Touch control of an orthographic camera (a map or an overview): one finger pans it, keeping
/// the ground under the finger; two fingers roll it about its viewing axis and pinch-zoom it.
/// Every change in the number of fingers re-anchors first, so nothing jumps. Frozen in the
/// headset presentation. Works on the camera of its own object.
/// </summary>
public sealed class TouchCamera : Component
{
    // Two fingers closer than this (pixels) give no direction or scale to follow.
    private const float Coincident = 1e-3f;

    private Vector2?[] oldTouchPositions = new Vector2?[2];
    private Vector2 oldTouchVector;
    private float oldTouchDistance;

    private RenderCamera? _camera;

    protected override void Awake() => _camera = SceneObject.GetComponent<RenderCamera>();

    protected override void Update()
    {
        if ((ApplicationController.Instance?.CurrentVRMode ?? VRMode.None) == VRMode.Cardboard) return;
        var input = Engine.Input;
        if (input.TouchCount == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
            return;
        }
        if (input.TouchCount == 1)
        {
            OneFinger(ScreenPoint(input.GetTouch(0).Position));
            return;
        }
        TwoFingers(ScreenPoint(input.GetTouch(0).Position), ScreenPoint(input.GetTouch(1).Position));
    }

    private void OneFinger(Vector2 p)
    {
        if (oldTouchPositions[0] is { } old && oldTouchPositions[1] is null)
        {
            if (_camera.IsPresent())
            {
                var pixelHeight = Math.Max(1f, _camera.PixelRect.Height);
                var shift = (old - p) * _camera.OrthographicSize / pixelHeight * 2f;
                Transform.Position += Vector3.Transform(new Vector3(shift, 0f), Transform.Rotation);
            }
            oldTouchPositions[0] = p;
            return;
        }
        oldTouchPositions[0] = p;
        oldTouchPositions[1] = null;
    }

    private void TwoFingers(Vector2 p0, Vector2 p1)
    {
        var v = p0 - p1;
        var d = v.Length();
        if (oldTouchPositions[1] is null)
        {
            oldTouchPositions[0] = p0;
            oldTouchPositions[1] = p1;
            oldTouchVector = v;
            oldTouchDistance = d;
            return;
        }
        // Fingers on one spot have no angle or spread: the gesture goes on from the next frame they part.
        if (d > Coincident && oldTouchDistance > Coincident)
        {
            var sine = Math.Clamp((oldTouchVector.Y * v.X - oldTouchVector.X * v.Y) / oldTouchDistance / d, -1f, 1f);
            var roll = MathF.Asin(sine);
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
            if (_camera.IsPresent()) _camera.OrthographicSize *= oldTouchDistance / d;
        }
        oldTouchPositions[0] = p0;
        oldTouchPositions[1] = p1;
        if (d > Coincident)
        {
            oldTouchVector = v;
            oldTouchDistance = d;
        }
    }

    /// <summary>A touch position (pixels from the top left) measured from the bottom left, so upward is positive.</summary>
    private Vector2 ScreenPoint(Vector2 position) => new(position.X, Engine.Display.Height - position.Y);
}
