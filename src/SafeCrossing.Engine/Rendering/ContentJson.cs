/*
 * Turns parsed JSON elements into checked engine values. A caller opens a document with Read,
 * splits an object with Fields, and passes each element to the reader for its type. The readers
 * take a "where" path, which Join extends and Error puts before the message, so a FormatException
 * tells which value is wrong. They hold no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>Reading the small JSON asset files (materials, meshes): comments allowed, names checked.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The caller owns the document: its elements can be read only until it is disposed. Malformed
    /// JSON surfaces as a JsonException, not as the FormatException made by Error.
    /// </summary>
    public static JsonDocument Read(string fullPath) => JsonDocument.Parse(File.ReadAllText(fullPath), Options);

    /// <summary>The fields of an object by name (any case); a name not in <paramref name="known"/> is an error.</summary>
    public static Dictionary<string, JsonElement> Fields(JsonElement e, string where, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(where, "expected an object");
        var fields = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in e.EnumerateObject())
        {
            // Keys take the spelling in the known list, so "color" is stored as "Color".
            var name = known.FirstOrDefault(k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase))
                ?? throw Error(where, $"unknown field '{p.Name}' (known: {string.Join(", ", known)})");
            // Names differing only in case also collide here, so "Color" with "color" is an error
            // rather than the last one winning.
            if (!fields.TryAdd(name, p.Value)) throw Error(where, $"the field '{name}' is given twice");
        }
        return fields;
    }

    public static FormatException Error(string where, string message) => new(where.Length == 0 ? message : $"{where}: {message}");

    public static string Join(string where, string field) => where.Length == 0 ? field : $"{where}.{field}";

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on a non-number; the finite test
    /// rejects numbers too large for a float, such as 1e50.
    /// </summary>
    public static float Float(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Error(where, "expected a number");

    /// <summary>
    /// Fails on a fraction such as 1.5 and on values outside the int range.
    /// </summary>
    public static int Int(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Error(where, "expected a whole number");

    public static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, "expected true or false"),
    };

    public static string String(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(where, "expected a string");

    public static Vector3 Vector3(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Error(where, "expected [x, y, z]");
        return new System.Numerics.Vector3(Float(e[0], where), Float(e[1], where), Float(e[2], where));
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static Color Color(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Maths.Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(where, $"'{e.GetString()}' is not a colour like \"#RRGGBB\"");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Three components give an opaque colour, alpha 1.
            return new Color(Float(e[0], where), Float(e[1], where), Float(e[2], where), e.GetArrayLength() == 4 ? Float(e[3], where) : 1f);
        }
        throw Error(where, "expected a colour, \"#RRGGBB\" or [r, g, b, a]");
    }

    public static T Enum<T>(JsonElement e, string where) where T : struct, System.Enum
    {
        var text = String(e, where);
        // TryParse also accepts digits, so "1" would pass as CameraProjection.Orthographic; the
        // int test refuses it, and IsDefined refuses values that match no member.
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw Error(where, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }
}
