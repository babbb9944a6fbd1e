using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// Looks around by one-finger drags in the standard presentation: a sideways drag turns the
/// camera about the vertical axis, an upward or downward drag tilts it, never past straight up
/// or down. Each drag starts from the angles where the last one ended; the headset presentation
/// leaves the camera to the head tracking. A mouse is not a finger: a drag by the mouse turns at a
/// desktop rate, slower still up and down, so a small slip does not tip the view into the grass.
/// </summary>
public sealed class MobileCameraController : Component
{
    public const float TiltLimit = 90f;

    public RenderCamera? mainCamera;
    public float touchSpeedX = 3.5f;
    public float touchSpeedY = 3.5f;
    /// <summary>Sensitivity of mouse drags sideways: a quarter of a finger's.</summary>
    public float mouseSpeedX = 0.875f;
    /// <summary>Sensitivity of mouse drags up and down, damped below the sideways rate.</summary>
    public float mouseSpeedY = 0.5f;
    /// <summary>Degrees a second while an arrow key is held, as in the headset view.</summary>
    public float keyDegreesPerSecond = 90f;
    /// <summary>Degrees a second with the right stick fully over.</summary>
    public float stickDegreesPerSecond = 120f;
    public float stickDeadZone = 0.15f;
    public Text? debugTextTouchPhase;
    public Text? debugTextTouchCount;
    public Text? debugTextLookingAround;
    public Text? debugTextCameraRotation;

    private Vector3 initialTouch;
    private Vector3 currentTouch;
    private Vector2 angle;
    private Vector2 referenceAngle;
    private bool lookingAround;
    private int _dragFinger;
    private bool _dragByMouse;
    private bool _wasStandard;

    /// <summary>The view angles in degrees: x the turn about the vertical axis, y the tilt (positive looks down).</summary>
    public Vector2 Angle => angle;

    public bool LookingAround => lookingAround;

    protected override void Start()
    {
        // The level's authored view is where looking around starts, not straight ahead.
        TakeAnglesFromCamera();
        _wasStandard = IsStandard;
    }

    protected override void Update()
    {
        var standard = IsStandard;
        // Back from the headset view: keep the way the head faced, but level, as a player holding
        // a screen looks ahead rather than at the ground where the head last looked.
        if (standard && !_wasStandard)
        {
            TakeAnglesFromCamera();
            angle.Y = 0f;
            lookingAround = false;
            if (mainCamera.IsPresent()) mainCamera.Transform.Rotation = Rotations.FromEuler(angle.Y, angle.X, 0f);
        }
        _wasStandard = standard;
        if (!standard) return;
        UpdateLookingAroundMobile();
        if (!lookingAround) TurnByKeysAndStick();
    }

    /// <summary>The arrow keys and the right stick look around too, for a child who cannot drag.</summary>
    private void TurnByKeysAndStick()
    {
        var input = Engine.Input;
        var dt = Engine.Time.UnscaledDeltaTime;
        var turn = new Vector2(Held(input, Key.Right) - Held(input, Key.Left), Held(input, Key.Down) - Held(input, Key.Up)) * keyDegreesPerSecond;
        // The pad reports the stick's Y positive downwards: pushing it down looks down.
        turn += new Vector2(Stick(input, GamepadAxis.RightX), Stick(input, GamepadAxis.RightY)) * stickDegreesPerSecond;
        if (turn == Vector2.Zero) return;
        angle.X = Signed(Rotations.Wrap(angle.X + turn.X * dt));
        angle.Y = Math.Clamp(angle.Y + turn.Y * dt, -TiltLimit, TiltLimit);
        if (mainCamera.IsPresent()) mainCamera.Transform.Rotation = Rotations.FromEuler(angle.Y, angle.X, 0f);
    }

    private static float Held(InputState input, Key key) => input.GetKey(key) ? 1f : 0f;

    /// <summary>A stick's reading with its dead zone as rest.</summary>
    private float Stick(InputState input, GamepadAxis axis)
    {
        var value = input.GetGamepadAxis(axis);
        return MathF.Abs(value) <= stickDeadZone ? 0f : value;
    }

    private static bool IsStandard => (ApplicationController.Instance?.CurrentVRMode ?? VRMode.None) == VRMode.None;

    private void UpdateLookingAroundMobile()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0)
        {
            lookingAround = false;
            return;
        }
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            initialTouch = ScreenPoint(touch.Position);
            referenceAngle = angle;
            lookingAround = true;
            _dragFinger = touch.FingerId;
            _dragByMouse = touch.IsMouse;
            return;
        }
        if (touch.Phase != TouchPhase.Moved || !lookingAround) return;
        if (touch.FingerId != _dragFinger)
        {
            // The finger that began the drag has lifted while another stays: following the other
            // from the first one's start would jump the view.
            lookingAround = false;
            return;
        }
        currentTouch = ScreenPoint(touch.Position);
        var display = Engine.Display;
        var speedX = _dragByMouse ? mouseSpeedX : touchSpeedX;
        var speedY = _dragByMouse ? mouseSpeedY : touchSpeedY;
        angle.X = referenceAngle.X + speedX * ((currentTouch.X - initialTouch.X) * 180f) / Math.Max(1, display.Width);
        angle.Y = referenceAngle.Y + speedY * ((currentTouch.Y - initialTouch.Y) * -90f) / Math.Max(1, display.Height);
        angle.Y = Math.Clamp(angle.Y, -TiltLimit, TiltLimit);
        if (mainCamera.IsPresent()) mainCamera.Transform.Rotation = Rotations.FromEuler(angle.Y, angle.X, 0f);
    }

    /// <summary>A touch position (pixels from the top left) as (x, y, 0) from the bottom left, so an upward drag has a growing y.</summary>
    private Vector3 ScreenPoint(Vector2 position) => new(position.X, Engine.Display.Height - position.Y, 0f);

    private void TakeAnglesFromCamera()
    {
        if (!mainCamera.IsPresent()) return;
        var euler = Rotations.ToEuler(mainCamera.Transform.Rotation);
        angle = new Vector2(Signed(euler.Y), Math.Clamp(Signed(euler.X), -TiltLimit, TiltLimit));
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
