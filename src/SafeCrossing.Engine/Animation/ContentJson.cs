/*
 * Reads typed values out of parsed JSON and turns a wrong shape into an InvalidDataException that
 * names the place. Callers carry a path along as they descend, extending it with At, and hand it
 * to the readers, which pass it to Fault. The key-based readers look a value up through Has, so a
 * key set to null counts as absent. The class keeps no state between calls apart from the fixed
 * parser options.
 */
using System.Globalization;
using System.Text.Json;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Reading the animation files: JSON with comments and trailing commas, where every fault
/// names the place in the file (as "states[2].clip") and unknown keys are faults, so a typo
/// never passes silently.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Text that is not JSON fails here with the parser's own JsonException, not through Fault.
    /// Elements read from the returned document are usable only until it is disposed.
    /// </summary>
    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, Options);

    public static InvalidDataException Fault(string where, string message) =>
        new(where.Length == 0 ? message : $"{where}: {message}");

    /// <summary>
    /// An empty path means the root, so no leading dot appears: At("", "states") gives "states",
    /// the index 2 makes it "states[2]", and "clip" then gives "states[2].clip".
    /// </summary>
    public static string At(string where, string key) => where.Length == 0 ? key : $"{where}.{key}";

    public static string At(string where, int index) => $"{where}[{index}]";

    public static void ExpectObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fault(where, $"expected an object, found {Describe(e)}");
    }

    /// <summary>
    /// Needs an object, since EnumerateObject throws on any other kind; ExpectObject gives the
    /// readable fault. Names are compared exactly, including case.
    /// </summary>
    public static void OnlyKeys(JsonElement obj, string where, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw Fault(At(where, p.Name), $"unknown key (known keys: {string.Join(", ", known)})");
            }
        }
    }

    public static bool Has(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public static string RequiredString(JsonElement obj, string key, string where)
    {
        if (!Has(obj, key, out var v)) throw Fault(At(where, key), "is missing");
        return AsString(v, At(where, key));
    }

    public static string? OptionalString(JsonElement obj, string key, string where) =>
        Has(obj, key, out var v) ? AsString(v, At(where, key)) : null;

    public static float? OptionalFloat(JsonElement obj, string key, string where) =>
        Has(obj, key, out var v) ? AsFloat(v, At(where, key)) : null;

    public static bool? OptionalBool(JsonElement obj, string key, string where)
    {
        if (!Has(obj, key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(At(where, key), $"expected true or false, found {Describe(v)}"),
        };
    }

    public static JsonElement RequiredArray(JsonElement obj, string key, string where)
    {
        if (!Has(obj, key, out var v)) throw Fault(At(where, key), "is missing");
        if (v.ValueKind != JsonValueKind.Array) throw Fault(At(where, key), $"expected a list, found {Describe(v)}");
        return v;
    }

    public static JsonElement? OptionalArray(JsonElement obj, string key, string where)
    {
        if (!Has(obj, key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Fault(At(where, key), $"expected a list, found {Describe(v)}");
        return v;
    }

    /// <summary>
    /// An empty text is accepted. GetString returns null only for a JSON null, which the kind test
    /// has already excluded.
    /// </summary>
    public static string AsString(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(where, $"expected a text, found {Describe(v)}");

    public static float AsFloat(JsonElement v, string where)
    {
        // The kind is tested first because TryGetDouble throws on a non-number. The finite test
        // catches literals such as 1e999, which can parse to infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Fault(where, $"expected a number, found {Describe(v)}");
        }
        return (float)d;
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "nothing",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 is "0.5" even where the system writes
    /// a comma.
    /// </summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
