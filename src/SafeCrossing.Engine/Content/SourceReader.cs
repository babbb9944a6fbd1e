using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace SafeCrossing.Engine.Content;

/// <summary>
/// Reads JSON with comments and trailing commas into <see cref="SourceNode"/>s that remember
/// their line and column, which the framework's document model forgets. Every content file
/// goes through here, so they all follow the same rules: UTF-8 text, a key given once per
/// object, positions 1-based with columns counting characters.
/// </summary>
internal static class SourceReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The file's top value, or null with the errors added to <paramref name="errors"/>.</summary>
    public static SourceNode? Parse(string file, ReadOnlySpan<byte> bytes, List<SourceError> errors)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var lines = new LineMap(bytes);
        // The JSON reader checks UTF-8 only inside strings, and then throws a kind of exception
        // that is not a syntax error; a damaged byte anywhere is a fault of the file, found first.
        if (!Utf8.IsValid(bytes))
        {
            var bad = FirstInvalidByte(bytes);
            var (line, column) = lines.Locate(bytes, bad);
            errors.Add(new SourceError(file, line, column, $"not UTF-8 text: the byte 0x{bytes[bad]:X2} cannot stand here"));
            return null;
        }
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            errors.Add(new SourceError(file, 1, 1, "the file is empty"));
            return null;
        }
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            reader.Read();
            var node = ReadValue(ref reader, file, lines, bytes, errors);
            if (reader.Read())
            {
                var (line, column) = lines.Locate(bytes, (int)reader.TokenStartIndex);
                errors.Add(new SourceError(file, line, column, "there is more after the end of the top value"));
                return null;
            }
            return node;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            var column = (int)(ex.BytePositionInLine ?? 0) + 1;
            errors.Add(new SourceError(file, line, column, $"not valid JSON: {Clean(ex.Message)}"));
            return null;
        }
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed) != System.Buffers.OperationStatus.Done) return offset;
            offset += consumed;
        }
        return bytes.Length - 1;
    }

    private static SourceNode ReadValue(ref Utf8JsonReader reader, string file, LineMap lines, ReadOnlySpan<byte> bytes, List<SourceError> errors)
    {
        var (line, column) = lines.Locate(bytes, (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var properties = new List<SourceProperty>();
                var names = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    var (nameLine, nameColumn) = lines.Locate(bytes, (int)reader.TokenStartIndex);
                    reader.Read();
                    var value = ReadValue(ref reader, file, lines, bytes, errors);
                    if (!names.Add(name))
                    {
                        errors.Add(new SourceError(file, nameLine, nameColumn, $"'{SourceNode.Shorten(name)}' is given twice"));
                        continue;
                    }
                    properties.Add(new SourceProperty(name, nameLine, nameColumn, value));
                }
                return new SourceNode(SourceKind.Object, file, line, column) { Properties = properties };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<SourceNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, file, lines, bytes, errors));
                }
                return new SourceNode(SourceKind.Array, file, line, column) { Items = items };
            }
            case JsonTokenType.String:
                return new SourceNode(SourceKind.String, file, line, column) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                return new SourceNode(SourceKind.Number, file, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new SourceNode(SourceKind.Bool, file, line, column) { Bool = reader.TokenType == JsonTokenType.True };
            default:
                return new SourceNode(SourceKind.Null, file, line, column);
        }
    }

    private static string Clean(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>Maps byte offsets to 1-based lines and columns (columns count characters).</summary>
    private sealed class LineMap
    {
        private readonly List<int> _starts = [0];
        // Offsets mostly come in file order; counting on from the last one keeps a long line linear.
        private int _lastOffset;
        private int _lastLine;
        private int _lastColumn = 1;

        public LineMap(ReadOnlySpan<byte> bytes)
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1);
            }
        }

        public (int Line, int Column) Locate(ReadOnlySpan<byte> bytes, int offset)
        {
            offset = Math.Clamp(offset, 0, bytes.Length);
            var index = _starts.BinarySearch(offset);
            if (index < 0) index = ~index - 1;
            var start = _starts[index];
            int column;
            if (index == _lastLine && offset >= _lastOffset && _lastOffset >= start)
            {
                column = _lastColumn + Encoding.UTF8.GetCharCount(bytes[_lastOffset..offset]);
            }
            else
            {
                column = Encoding.UTF8.GetCharCount(bytes[start..offset]) + 1;
            }
            (_lastOffset, _lastLine, _lastColumn) = (offset, index, column);
            return (index + 1, column);
        }
    }
}
