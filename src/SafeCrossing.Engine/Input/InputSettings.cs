using SafeCrossing.Engine.Content;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// The named buttons and axes of the game and what drives them, from an input settings file
/// (<see cref="ContentPath"/>) or built in code. Names are compared exactly.
/// </summary>
public sealed class InputSettings
{
    /// <summary>Where the engine looks for the game's input settings in its content folder.</summary>
    public const string ContentPath = "input/input.json";

    private readonly Dictionary<string, NamedInput> _byName = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">An entry is malformed, or a name is used twice.</exception>
    public InputSettings(IEnumerable<NamedInput> inputs)
    {
        var list = new List<NamedInput>();
        foreach (var input in inputs)
        {
            if (input.Problem() is { } problem) throw new ArgumentException(problem, nameof(inputs));
            if (!_byName.TryAdd(input.Name, input)) throw new ArgumentException($"'{input.Name}' is defined twice", nameof(inputs));
            list.Add(input);
        }
        Inputs = list;
    }

    /// <summary>No named inputs at all: every name reads as unknown.</summary>
    public static InputSettings Empty { get; } = new([]);

    public IReadOnlyList<NamedInput> Inputs { get; }

    public NamedInput? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Reads settings written as <c>{ "inputs": [ { "name": ..., "kind": "button" | "axis", ... } ] }</c>.</summary>
    /// <exception cref="FormatException">The text is not valid settings; the message says where and why.</exception>
    public static InputSettings Parse(string json, string file = ContentPath)
    {
        try
        {
            return Read(ContentFile.Parse(file, json));
        }
        catch (InvalidDataException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    /// <summary>Reads the settings file at <paramref name="fullPath"/>; faults name it by <paramref name="contentPath"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not valid settings.</exception>
    public static InputSettings Load(string contentPath, string fullPath) => Read(ContentFile.Read(contentPath, fullPath));

    private static InputSettings Read(ContentValue top)
    {
        var root = top.Object("inputs");
        var list = root.Get("inputs") ?? throw root.Fault("the settings have no \"inputs\" list");
        var inputs = new List<NamedInput>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in list.Items())
        {
            var input = ReadInput(entry);
            if (input.Problem() is { } problem) throw entry.Fault(problem);
            if (!names.Add(input.Name)) throw entry.Require("name").Fault($"'{input.Name}' is defined twice");
            inputs.Add(input);
        }
        return new InputSettings(inputs);
    }

    private static NamedInput ReadInput(ContentValue e)
    {
        e.Object("name", "kind", "keys", "mouseButtons", "gamepadButtons", "positiveKeys", "negativeKeys",
            "positiveGamepadButtons", "negativeGamepadButtons", "gamepadAxes", "deadZone", "sensitivity", "gravity", "snap", "invert");
        var defaults = new NamedInput { Name = "" };
        return new NamedInput
        {
            Name = e.Require("name").String(),
            Kind = e.Get("kind") is { } kind ? Name<InputKind>(kind, "an input kind") : InputKind.Button,
            Keys = Names<Key>(e, "keys", "a key"),
            MouseButtons = Names<MouseButton>(e, "mouseButtons", "a mouse button"),
            GamepadButtons = Names<GamepadButton>(e, "gamepadButtons", "a gamepad button"),
            PositiveKeys = Names<Key>(e, "positiveKeys", "a key"),
            NegativeKeys = Names<Key>(e, "negativeKeys", "a key"),
            PositiveGamepadButtons = Names<GamepadButton>(e, "positiveGamepadButtons", "a gamepad button"),
            NegativeGamepadButtons = Names<GamepadButton>(e, "negativeGamepadButtons", "a gamepad button"),
            GamepadAxes = e.Get("gamepadAxes")?.Items().Select(Axis).ToList() ?? [],
            DeadZone = e.Get("deadZone")?.Float() ?? defaults.DeadZone,
            Sensitivity = e.Get("sensitivity")?.Float() ?? defaults.Sensitivity,
            Gravity = e.Get("gravity")?.Float() ?? defaults.Gravity,
            Snap = e.Get("snap")?.Bool() ?? defaults.Snap,
            Invert = e.Get("invert")?.Bool() ?? defaults.Invert,
        };
    }

    private static List<T> Names<T>(ContentValue entry, string key, string what) where T : struct, Enum =>
        entry.Get(key)?.Items().Select(v => Name<T>(v, what)).ToList() ?? [];

    /// <summary>An input name in any case ("leftcontrol"), never a number or "None".</summary>
    private static T Name<T>(ContentValue value, string what) where T : struct, Enum
    {
        var text = value.IsString ? value.String() : null;
        if (text is { Length: > 0 } && char.IsLetter(text[0]) && Enum.TryParse<T>(text, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && parsed.ToString() != "None")
        {
            return parsed;
        }
        var shown = text is null ? value.Describe() : $"'{text}'";
        var names = Enum.GetNames<T>().Where(n => n != "None").ToArray();
        var choices = names.Length <= 16 ? $" (one of {string.Join(", ", names)})" : "";
        throw value.Fault($"{shown} is not {what}{choices}");
    }

    private static GamepadAxisBinding Axis(ContentValue value)
    {
        if (!value.IsString) throw value.Fault("a gamepad axis is written as a name such as \"LeftX\" or \"-LeftY\"");
        try
        {
            return GamepadAxisBinding.Parse(value.String());
        }
        catch (FormatException ex)
        {
            throw value.Fault(ex.Message);
        }
    }
}
