namespace SafeCrossing.Engine.Input;

/// <summary>
/// A gamepad axis driving a named axis, optionally turned round. Written "LeftX", or "-LeftY"
/// for the reversed direction (the pad reports a stick's Y positive downwards).
/// </summary>
public readonly record struct GamepadAxisBinding(GamepadAxis Axis, bool Reversed = false)
{
    public float Read(float raw) => Reversed ? -raw : raw;

    public static GamepadAxisBinding Parse(string text)
    {
        var reversed = text.StartsWith('-');
        var name = reversed ? text[1..] : text;
        if (!Enum.TryParse<GamepadAxis>(name, ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || char.IsDigit(name.FirstOrDefault()))
        {
            throw new FormatException($"'{text}' is not a gamepad axis (one of {string.Join(", ", Enum.GetNames<GamepadAxis>())}, with '-' in front to reverse it)");
        }
        return new GamepadAxisBinding(axis, reversed);
    }

    public override string ToString() => Reversed ? "-" + Axis : Axis.ToString();
}
