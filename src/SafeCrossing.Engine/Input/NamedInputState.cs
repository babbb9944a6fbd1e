/*
 * Turns the device state of a frame into one named input's held, edge and axis readings. Advance
 * must run once per frame, after the InputState has refreshed its keys and buttons: a second call
 * in that frame would wipe Down and Up and ramp the axis twice. The keyboard part of an axis
 * carries over between frames, while the gamepad part is worked out afresh.
 */
namespace SafeCrossing.Engine.Input;

/// <summary>The live reading of one named input, advanced once per frame.</summary>
internal sealed class NamedInputState(NamedInput input)
{
    /// <summary>
    /// Kept before Invert is applied; it stays within -1 to 1 because MoveTowards stops at its
    /// target.
    /// </summary>
    private float _keyboardPart;

    public NamedInput Input { get; } = input;

    public bool Held { get; private set; }

    public bool Down { get; private set; }

    public bool Up { get; private set; }

    public float Value { get; private set; }

    public float RawValue { get; private set; }

    public void Advance(InputState state, float deltaTime)
    {
        var i = Input;
        // Direction keys and buttons count as held too, but gamepad axes do not: a stick alone
        // leaves Held false.
        var held = AnyKey(state, i.Keys) || AnyKey(state, i.PositiveKeys) || AnyKey(state, i.NegativeKeys)
            || AnyPad(state, i.GamepadButtons) || AnyPad(state, i.PositiveGamepadButtons) || AnyPad(state, i.NegativeGamepadButtons);
        for (var m = 0; m < i.MouseButtons.Count; m++) held |= state.GetMouseButton(i.MouseButtons[m]);
        // Both edges compare with the last frame's Held, so they come before it is overwritten.
        Down = held && !Held;
        Up = !held && Held;
        Held = held;

        float value, raw;
        if (i.Kind == InputKind.Button)
        {
            value = raw = held ? 1f : 0f;
        }
        else
        {
            // Opposite keys held together cancel to 0, so the keyboard part then falls back at
            // Gravity.
            var target = (AnyKey(state, i.PositiveKeys) ? 1f : 0f) - (AnyKey(state, i.NegativeKeys) ? 1f : 0f);
            AdvanceKeyboardPart(target, deltaTime);
            var pad = PadPart(state);
            value = Larger(_keyboardPart, pad);
            raw = Larger(target, pad);
        }
        Value = i.Invert ? -value : value;
        RawValue = i.Invert ? -raw : raw;
    }

    private void AdvanceKeyboardPart(float target, float deltaTime)
    {
        var i = Input;
        if (target != 0f)
        {
            // A negative product means opposite signs: at 0.6 with target -1, Snap starts from 0
            // instead of ramping down through 0.6 first.
            if (i.Snap && _keyboardPart * target < 0f) _keyboardPart = 0f;
            _keyboardPart = MoveTowards(_keyboardPart, target, i.Sensitivity * deltaTime);
        }
        else
        {
            _keyboardPart = MoveTowards(_keyboardPart, 0f, i.Gravity * deltaTime);
        }
    }

    private float PadPart(InputState state)
    {
        var i = Input;
        var pad = (AnyPad(state, i.PositiveGamepadButtons) ? 1f : 0f) - (AnyPad(state, i.NegativeGamepadButtons) ? 1f : 0f);
        for (var a = 0; a < i.GamepadAxes.Count; a++)
        {
            var binding = i.GamepadAxes[a];
            pad = Larger(pad, ApplyDeadZone(binding.Read(state.GetGamepadAxis(binding.Axis)), i.DeadZone));
        }
        return Math.Clamp(pad, -1f, 1f);
    }

    /// <summary>Readings inside the dead zone are rest; the rest is stretched so the value starts at 0 at its edge.</summary>
    internal static float ApplyDeadZone(float value, float deadZone)
    {
        var magnitude = MathF.Abs(value);
        // NaN must leave here, as MathF.Sign throws on it. With a dead zone of 0.2, a reading of
        // 0.6 becomes 0.4 / 0.8 = 0.5.
        if (float.IsNaN(magnitude) || magnitude <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    /// <summary>
    /// A tie keeps the first argument, so keyboard +1 beats gamepad -1.
    /// </summary>
    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    // Indexed loops: a foreach over the list interfaces would allocate every frame.
    private static bool AnyKey(InputState state, IReadOnlyList<Key> keys)
    {
        for (var k = 0; k < keys.Count; k++)
        {
            if (state.GetKey(keys[k])) return true;
        }
        return false;
    }

    private static bool AnyPad(InputState state, IReadOnlyList<GamepadButton> buttons)
    {
        for (var b = 0; b < buttons.Count; b++)
        {
            if (state.GetGamepadButton(buttons[b])) return true;
        }
        return false;
    }
}
