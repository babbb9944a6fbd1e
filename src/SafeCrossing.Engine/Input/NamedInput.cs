namespace SafeCrossing.Engine.Input;

/// <summary>
/// One named button or axis of the input settings and what drives it. A button is held while
/// any of its keys, mouse buttons or gamepad buttons is held. An axis adds a keyboard part that
/// ramps towards -1 / +1 at <see cref="Sensitivity"/> per second and falls back at
/// <see cref="Gravity"/> per second, and a gamepad part (axes and d-pad style buttons) that is
/// read directly; the larger of the two wins.
/// </summary>
public sealed class NamedInput
{
    public required string Name { get; init; }

    public InputKind Kind { get; init; } = InputKind.Button;

    /// <summary>Keys that hold a button (for an axis they count as held, not as a direction).</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    public IReadOnlyList<MouseButton> MouseButtons { get; init; } = [];

    public IReadOnlyList<GamepadButton> GamepadButtons { get; init; } = [];

    public IReadOnlyList<Key> PositiveKeys { get; init; } = [];

    public IReadOnlyList<Key> NegativeKeys { get; init; } = [];

    /// <summary>Gamepad buttons that push an axis straight to +1 (the d-pad, for one).</summary>
    public IReadOnlyList<GamepadButton> PositiveGamepadButtons { get; init; } = [];

    public IReadOnlyList<GamepadButton> NegativeGamepadButtons { get; init; } = [];

    public IReadOnlyList<GamepadAxisBinding> GamepadAxes { get; init; } = [];

    /// <summary>Gamepad axis readings closer to rest than this count as rest; the rest of the range is stretched back to 0..1.</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>How fast the keyboard part moves towards a held direction, in units per second.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>How fast the keyboard part returns to 0 once its keys are let go, in units per second.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Pressing the opposite direction jumps the keyboard part to 0 before it ramps the other way.</summary>
    public bool Snap { get; init; }

    /// <summary>Turns the whole value round.</summary>
    public bool Invert { get; init; }

    /// <summary>What is wrong with this entry, or null.</summary>
    internal string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Name)) return "an input has no name";
        if (!Enum.IsDefined(Kind)) return $"'{Name}' has an unknown kind";
        if (!(DeadZone >= 0f && DeadZone < 1f)) return $"'{Name}': deadZone must be at least 0 and below 1";
        if (!(Sensitivity > 0f) || float.IsInfinity(Sensitivity)) return $"'{Name}': sensitivity must be above 0";
        if (!(Gravity > 0f) || float.IsInfinity(Gravity)) return $"'{Name}': gravity must be above 0";
        if (Keys.Any(k => k == Key.None || !Enum.IsDefined(k)) || PositiveKeys.Any(k => k == Key.None || !Enum.IsDefined(k)) || NegativeKeys.Any(k => k == Key.None || !Enum.IsDefined(k)))
        {
            return $"'{Name}' lists a key that does not exist";
        }
        if (MouseButtons.Any(b => !Enum.IsDefined(b))) return $"'{Name}' lists a mouse button that does not exist";
        if (GamepadButtons.Concat(PositiveGamepadButtons).Concat(NegativeGamepadButtons).Any(b => !Enum.IsDefined(b)))
        {
            return $"'{Name}' lists a gamepad button that does not exist";
        }
        if (GamepadAxes.Any(a => !Enum.IsDefined(a.Axis))) return $"'{Name}' lists a gamepad axis that does not exist";
        return null;
    }
}
