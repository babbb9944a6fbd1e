using System.Text.Json;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// The store's file: { "version": 1, "strings": { key: text }, "integers": { key: number } }.
/// Reading is strict: anything this version would not have written is refused as a whole, so a
/// foreign or damaged file is never half-read and then overwritten.
/// </summary>
internal static class StoreFileFormat
{
    public const int CurrentVersion = 1;

    private const string VersionName = "version";
    private const string StringsName = "strings";
    private const string IntegersName = "integers";

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    /// <summary>Reads a file; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> when it is ill-formed.</summary>
    public static StoreFileContents Parse(ReadOnlyMemory<byte> bytes)
    {
        // Editors on some systems put a byte order mark in front; it is not part of the text.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        using var document = JsonDocument.Parse(bytes, ReadOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        var sections = Properties(root, "the top level");

        // The version comes first: a newer file may be laid out differently, so nothing else is read from it.
        if (!sections.TryGetValue(VersionName, out var versionElement)) throw new InvalidDataException("it has no version");
        if (versionElement.ValueKind != JsonValueKind.Number || !versionElement.TryGetInt32(out var version) || version < 1)
        {
            throw new InvalidDataException($"its version is {versionElement.GetRawText()}, not a whole number from 1");
        }
        var contents = new StoreFileContents(version);
        if (version > CurrentVersion) return contents;

        foreach (var name in sections.Keys)
        {
            if (name is not (VersionName or StringsName or IntegersName)) throw new InvalidDataException($"it has an unknown section '{name}'");
        }
        if (sections.TryGetValue(StringsName, out var strings))
        {
            foreach (var (key, value) in Properties(strings, $"'{StringsName}'"))
            {
                if (value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{StringsName}.{key}' is not a text");
                contents.Strings[key] = value.GetString()!;
            }
        }
        if (sections.TryGetValue(IntegersName, out var integers))
        {
            foreach (var (key, value) in Properties(integers, $"'{IntegersName}'"))
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                {
                    throw new InvalidDataException($"'{IntegersName}.{key}' is not a whole number");
                }
                if (contents.Strings.ContainsKey(key)) throw new InvalidDataException($"'{key}' is both a text and a number");
                contents.Integers[key] = number;
            }
        }
        return contents;
    }

    public static byte[] Write(IReadOnlyDictionary<string, string> strings, IReadOnlyDictionary<string, int> integers)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber(VersionName, CurrentVersion);
            json.WriteStartObject(StringsName);
            foreach (var (key, value) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteStartObject(IntegersName);
            foreach (var (key, value) in integers.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The members of an object; a name given twice makes the file ill-formed.</summary>
    private static Dictionary<string, JsonElement> Properties(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!members.TryAdd(property.Name, property.Value)) throw new InvalidDataException($"{where} names '{property.Name}' twice");
        }
        return members;
    }
}
