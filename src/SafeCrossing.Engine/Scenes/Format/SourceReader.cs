/*
 * Turns the bytes of a JSON file into a tree of SourceNodes by recursive descent over a
 * Utf8JsonReader. Parse first scans the bytes for line starts, then ReadValue walks the tokens and
 * asks LineMap for the place of each value and property name. The reader is passed by ref, so
 * nested calls move one shared cursor. A syntax error surfaces as a JsonException and ends the
 * parse with null, but a repeated property name is only reported, so a returned tree does not
 * prove that the file had no errors.
 */
using System.Text;
using System.Text.Json;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Reads JSON with comments and trailing commas into <see cref="SourceNode"/>s that remember
/// their line and column, which the framework's document model forgets.
/// </summary>
internal static class SourceReader
{
    /// <summary>
    /// MaxDepth also bounds the recursion of ReadValue: deeper nesting makes the reader throw a
    /// JsonException, which Parse reports.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The file's top value, or null with the error reported.</summary>
    public static SourceNode? Parse(string file, ReadOnlySpan<byte> bytes, SceneDiagnostics diagnostics)
    {
        // The reader rejects a byte order mark, so it is cut off before offsets are measured; the
        // first line then still starts at column 1.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            diagnostics.Error(file, "the file is empty");
            return null;
        }
        var lines = new LineMap(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            reader.Read();
            var node = ReadValue(ref reader, file, lines, bytes, diagnostics);
            // ReadValue stops on the value's last token, so one more Read makes the reader examine
            // what follows it.
            if (reader.Read())
            {
                var (line, column) = lines.Locate(bytes, (int)reader.TokenStartIndex);
                diagnostics.Error(file, line, column, "there is more after the end of the top value");
                return null;
            }
            return node;
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from 0, so 1 is added to each.
            var line = (int)(ex.LineNumber ?? 0) + 1;
            var column = (int)(ex.BytePositionInLine ?? 0) + 1;
            diagnostics.Error(file, line, column, $"not valid JSON: {Clean(ex.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read lands on whatever follows.
    /// </summary>
    private static SourceNode ReadValue(ref Utf8JsonReader reader, string file, LineMap lines, ReadOnlySpan<byte> bytes, SceneDiagnostics diagnostics)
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
                    var value = ReadValue(ref reader, file, lines, bytes, diagnostics);
                    // The repeated value has already been read, which moves the reader past it;
                    // the first value is the one kept.
                    if (!names.Add(name))
                    {
                        diagnostics.Error(file, nameLine, nameColumn, $"'{name}' is given twice");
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
                    items.Add(ReadValue(ref reader, file, lines, bytes, diagnostics));
                }
                return new SourceNode(SourceKind.Array, file, line, column) { Items = items };
            }
            case JsonTokenType.String:
                return new SourceNode(SourceKind.String, file, line, column) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                // The digits stay as written, so the converter can parse them for the type of the
                // setting without first rounding them to a double.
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
        // The exception's text ends like " LineNumber: 0 | BytePositionInLine: 5."; that tail is
        // cut because the error already carries its place.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>Maps byte offsets to 1-based lines and columns (columns count characters).</summary>
    private sealed class LineMap
    {
        /// <summary>
        /// Offset of each line's first byte, ascending as the binary search needs; the leading 0
        /// gives every offset a line.
        /// </summary>
        private readonly List<int> _starts = [0];

        public LineMap(ReadOnlySpan<byte> bytes)
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1);
            }
        }

        public (int Line, int Column) Locate(ReadOnlySpan<byte> bytes, int offset)
        {
            var index = _starts.BinarySearch(offset);
            if (index < 0) index = ~index - 1;
            var start = _starts[index];
            var column = Encoding.UTF8.GetCharCount(bytes[start..offset]) + 1;
            return (index + 1, column);
        }
    }
}
