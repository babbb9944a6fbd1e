/*
 * Reads enum values from JSON strings by name and writes them back by name. Numbers and None are
 * refused with a JsonException that shows what was found.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Input;

/// <summary>Reads the input enums by name (any case) and says plainly which name was wrong.</summary>
internal sealed class InputNameJsonConverter<T>(string what) : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : null;
        // Enum.TryParse also accepts numeric text such as "1", so the first character must be a
        // letter; IsDefined then drops comma-joined names that add up to no declared value.
        if (text is not null && text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value) && value.ToString() != "None")
        {
            return value;
        }
        var shown = text is null ? "a " + reader.TokenType.ToString().ToLowerInvariant() : $"'{text}'";
        var names = Enum.GetNames<T>().Where(n => n != "None").ToArray();
        // With 17 or more names the message leaves the list out.
        var choices = names.Length <= 16 ? $" (one of {string.Join(", ", names)})" : "";
        throw new JsonException($"{shown} is not {what}{choices}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
