/*
 * Carries a gamepad axis binding through JSON as a single string, leaving the text form to the
 * binding's own Parse and ToString, so whatever is written reads back equal.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Input;

internal sealed class GamepadAxisBindingJsonConverter : JsonConverter<GamepadAxisBinding>
{
    public override GamepadAxisBinding Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a gamepad axis is written as a name such as \"LeftX\" or \"-LeftY\"");
        try
        {
            // Never null here: the token check has already turned away a JSON null.
            return GamepadAxisBinding.Parse(reader.GetString()!);
        }
        catch (FormatException ex)
        {
            // An unknown name such as "LeftZ" thus fails like other bad JSON, keeping Parse's list
            // of valid names.
            throw new JsonException(ex.Message);
        }
    }

    public override void Write(Utf8JsonWriter writer, GamepadAxisBinding value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
