/*
 * Converts layer masks to and from JSON, passing both accepted input forms through one number
 * parser that keeps the 32 bits. Malformed input ends in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Physics;

/// <summary>Writes a layer mask as its plain number, and reads either that or <c>{ "Value": n }</c>.</summary>
internal sealed class LayerMaskJsonConverter : JsonConverter<LayerMask>
{
    public override LayerMask Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return new LayerMask(ReadMask(ref reader));
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A layer mask is a number.");
        var mask = 0;
        // Stops on the closing brace, where a converter must leave the reader. An empty object
        // gives mask 0, and a repeated field keeps its last number.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A layer mask is a number.");
            var name = reader.GetString();
            reader.Read();
            // The name must match exactly, case included; a non-number under the right name is
            // rejected here too.
            if (name != nameof(LayerMask.Value) || reader.TokenType != JsonTokenType.Number) throw new JsonException($"A layer mask has no field '{name}'.");
            mask = ReadMask(ref reader);
        }
        return new LayerMask(mask);
    }

    public override void Write(Utf8JsonWriter writer, LayerMask value, JsonSerializerOptions options) => writer.WriteNumberValue(value.Value);

    // Masks of all 32 layers are written as unsigned numbers too (4294967295 for every layer).
    private static int ReadMask(ref Utf8JsonReader reader)
    {
        // Signed is tried first, then unsigned with its bits kept: 4294967295 becomes -1, the same
        // mask as a written -1. Fractions and wider numbers fail both.
        if (reader.TryGetInt32(out var signed)) return signed;
        if (reader.TryGetUInt32(out var unsigned)) return unchecked((int)unsigned);
        throw new JsonException("A layer mask is a 32-bit whole number.");
    }
}
