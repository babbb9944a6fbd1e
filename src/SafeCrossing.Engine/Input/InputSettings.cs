using System.Text.Json;
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// The named buttons and axes of the game and what drives them, from an input settings file
/// (<see cref="ContentPath"/>) or built in code. Names are compared exactly.
/// </summary>
public sealed class InputSettings
{
    /// <summary>Where the engine looks for the game's input settings in its content folder.</summary>
    public const string ContentPath = "input/input.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new InputNameJsonConverter<InputKind>("an input kind"),
            new InputNameJsonConverter<Key>("a key"),
            new InputNameJsonConverter<MouseButton>("a mouse button"),
            new InputNameJsonConverter<GamepadButton>("a gamepad button"),
        },
    };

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
    public static InputSettings Parse(string json)
    {
        InputSettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<InputSettingsFile>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException(Describe(ex), ex);
        }
        if (file?.Inputs is null) throw new FormatException("the settings have no \"inputs\" list");
        try
        {
            return new InputSettings(file.Inputs);
        }
        catch (ArgumentException ex)
        {
            throw new FormatException(ex.Message.Split(" (Parameter")[0], ex);
        }
    }

    public static InputSettings Load(string path) => Parse(File.ReadAllText(path));

    // The serializer's own message names the path and line; ours (from the axis converter) comes first.
    private static string Describe(JsonException ex) =>
        ex.InnerException is null && ex.Path is not null && ex.LineNumber is not null && !ex.Message.Contains("LineNumber")
            ? $"{ex.Message} (at {ex.Path}, line {ex.LineNumber + 1})"
            : ex.Message;

    private sealed class InputSettingsFile
    {
        public List<NamedInput>? Inputs { get; init; }
    }
}
