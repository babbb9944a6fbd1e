using System.Text;

namespace SafeCrossing.Engine.Content;

/// <summary>
/// Reading a JSON content file (a material, a mesh, a clip, a mixer, texts...) through the same
/// reader as scenes, so every fault names the file, the 1-based line and column and the field.
/// </summary>
public static class ContentFile
{
    /// <summary>A text content file larger than this is refused unread (the largest scene is a few tens of kilobytes).</summary>
    public const int MaxTextBytes = 16 << 20;

    /// <summary>Reads and parses the file at <paramref name="fullPath"/>, named in messages by its content path.</summary>
    /// <exception cref="InvalidDataException">The file is too large, not UTF-8 or not valid JSON, or gives a key twice.</exception>
    public static ContentValue Read(string contentPath, string fullPath) =>
        Parse(ContentLibrary.FilePart(contentPath), ReadBytes(fullPath, MaxTextBytes));

    /// <inheritdoc cref="Read"/>
    public static ContentValue Parse(string file, ReadOnlySpan<byte> bytes)
    {
        var errors = new List<SourceError>();
        var top = SourceReader.Parse(file, bytes, errors);
        if (errors.Count > 0 || top is null) throw new InvalidDataException(string.Join(Environment.NewLine, errors));
        return new ContentValue(top, "");
    }

    /// <inheritdoc cref="Read"/>
    public static ContentValue Parse(string file, string text) => Parse(file, Encoding.UTF8.GetBytes(text));

    /// <summary>The bytes of a content file that is a regular file of at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="InvalidDataException">The file is larger.</exception>
    public static byte[] ReadBytes(string fullPath, long maxBytes)
    {
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            throw new InvalidDataException($"the file has {stream.Length} bytes, more than the {maxBytes} a content file of its kind may have");
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
