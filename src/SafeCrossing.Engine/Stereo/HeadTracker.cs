using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Stereo;

/// <summary>
/// Turns the head of the headset view where there is no head to track: mouse motion (with the
/// pointer captured), the arrow keys and the right gamepad stick turn it about the world's up
/// axis and tilt it up and down short of straight up and down. Does nothing in the standard view.
/// With <see cref="SnapTurnDegrees"/> set, the keys and the stick turn the head in whole steps
/// instead (one a press or a push of the stick); the mouse stands for a real head and stays smooth.
/// </summary>
public sealed class HeadTracker : Component
{
    private bool _capturing;

    /// <summary>Degrees of turn per pixel of mouse motion.</summary>
    public float MouseDegreesPerPixel { get; set; } = 0.15f;

    /// <summary>Degrees per second while an arrow key is held.</summary>
    public float KeyDegreesPerSecond { get; set; } = 90f;

    /// <summary>Degrees per second with the right stick fully over.</summary>
    public float StickDegreesPerSecond { get; set; } = 120f;

    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>Degrees of one turn step from the keys or the stick; 0 turns them smoothly.</summary>
    public float SnapTurnDegrees { get; set; }

    /// <summary>How far the stick must be pushed sideways for a step, and back under for the next.</summary>
    public float SnapStickPush { get; set; } = 0.6f;

    public float SnapStickRelease { get; set; } = 0.3f;

    /// <summary>Raised in the frame of a step, after the head has turned (a listener may blink the view).</summary>
    public event Action<float>? SnapTurned;

    private bool _stickPushed;

    /// <summary>How far up or down the head may tilt, in degrees.</summary>
    public float PitchLimit { get; set; } = 85f;

    /// <summary>The head's turn about the world's up axis in degrees, (-180, 180].</summary>
    public float Yaw { get; private set; }

    /// <summary>The head's tilt in degrees, positive looking down.</summary>
    public float Pitch { get; private set; }

    protected internal override void Update()
    {
        var active = StereoRig.IsStereoActive(Engine);
        var wasCapturing = _capturing;
        SetCapture(active);
        if (!active) return;

        var input = Engine.Input;
        var dt = Engine.Time.UnscaledDeltaTime;
        // Motion from before the pointer was captured is not the head's.
        var turn = wasCapturing ? input.MouseDelta * MouseDegreesPerPixel : Vector2.Zero;
        var stickX = input.GetGamepadAxis(GamepadAxis.RightX);
        var snap = SnapTurnDegrees > 0f ? SnapStep(input, stickX) : 0f;
        if (SnapTurnDegrees > 0f)
        {
            turn.X += snap * SnapTurnDegrees;
        }
        else
        {
            turn.X += (Held(input, Key.Right) - Held(input, Key.Left)) * KeyDegreesPerSecond * dt;
            turn.X += NamedInputState.ApplyDeadZone(stickX, StickDeadZone) * StickDegreesPerSecond * dt;
        }
        turn.Y += (Held(input, Key.Down) - Held(input, Key.Up)) * KeyDegreesPerSecond * dt;
        // The pad reports the stick's Y positive downwards: pushing it down looks down.
        turn.Y += NamedInputState.ApplyDeadZone(input.GetGamepadAxis(GamepadAxis.RightY), StickDeadZone) * StickDegreesPerSecond * dt;

        // Start from the head's current rotation so scripted turns of the camera are kept.
        var (yaw, pitch) = YawPitchOf(Transform.Rotation);
        var newYaw = WrapSigned(yaw + turn.X);
        var limit = Math.Clamp(PitchLimit, 0f, 89.9f);
        var newPitch = Math.Clamp(pitch + turn.Y, -limit, limit);
        Yaw = newYaw;
        Pitch = newPitch;
        if (turn == Vector2.Zero && newPitch == pitch) return;
        Transform.Rotation = Rotations.FromEuler(newPitch, newYaw, 0f);
        if (snap != 0f) SnapTurned?.Invoke(snap * SnapTurnDegrees);
    }

    /// <summary>-1, 0 or +1: a step left or right in this frame, from a key press or a fresh push of the stick.</summary>
    private float SnapStep(InputState input, float stickX)
    {
        var step = (input.GetKeyDown(Key.Right) ? 1f : 0f) - (input.GetKeyDown(Key.Left) ? 1f : 0f);
        var reach = MathF.Abs(stickX);
        if (!_stickPushed && reach >= SnapStickPush)
        {
            _stickPushed = true;
            step += MathF.Sign(stickX);
        }
        else if (_stickPushed && reach < SnapStickRelease)
        {
            _stickPushed = false;
        }
        return Math.Clamp(step, -1f, 1f);
    }

    protected internal override void OnDisable() => SetCapture(false);

    private void SetCapture(bool capture)
    {
        if (capture == _capturing) return;
        _capturing = capture;
        Engine.Input.WantsPointerCaptured = capture;
    }

    private static float Held(InputState input, Key key) => input.GetKey(key) ? 1f : 0f;

    /// <summary>The turn and tilt of a rotation's forward axis; roll is dropped.</summary>
    internal static (float Yaw, float Pitch) YawPitchOf(Quaternion rotation)
    {
        var euler = Rotations.ToEuler(rotation);
        return (WrapSigned(euler.Y), WrapSigned(euler.X));
    }

    private static float WrapSigned(float degrees)
    {
        var d = Rotations.Wrap(degrees);
        return d > 180f ? d - 360f : d;
    }
}
