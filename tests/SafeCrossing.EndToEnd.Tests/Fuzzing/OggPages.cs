using SafeCrossing.Engine.Audio;
using System.Buffers.Binary;

namespace SafeCrossing.EndToEnd.Tests.Fuzzing;

/// <summary>
/// Damages an Ogg file inside one page and then makes the page's checksum fit, as a careless
/// tool or a hostile file would: the damage reaches the header checks and the Vorbis decoder.
/// </summary>
public static class OggPages
{

    public static byte[] Mutate(string kind, byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        var pages = Pages(bytes);
        if (pages.Count == 0) return bytes;
        // The header pages hold the fields every decoder trusts: channels, rate, block sizes, codebooks.
        var page = kind == "resealed-header" ? pages[random.Next(Math.Min(2, pages.Count))] : pages[random.Next(pages.Count)];
        var segments = bytes[page + 26];
        var start = kind == "resealed-header" && random.Next(3) == 0 ? page + 4 : page + 27 + segments;
        var end = page + Size(bytes, page);
        if (start >= end) return bytes;
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            var at = random.Next(start, end);
            // Keep the lacing as it is, so the page keeps its length and the walk over the file goes on.
            if (at >= page + 26 && at < page + 27 + segments) continue;
            bytes[at] = random.Next(3) switch { 0 => 0, 1 => 0xFF, _ => (byte)random.Next(256) };
        }
        Reseal(bytes, page);
        return bytes;
    }

    private static List<int> Pages(byte[] bytes)
    {
        var pages = new List<int>();
        for (var at = 0; at + 27 <= bytes.Length && bytes.AsSpan(at, 4).SequenceEqual("OggS"u8);)
        {
            var size = Size(bytes, at);
            if (at + size > bytes.Length) break;
            pages.Add(at);
            at += size;
        }
        return pages;
    }

    private static int Size(byte[] bytes, int page)
    {
        var segments = bytes[page + 26];
        var size = 27 + segments;
        for (var i = 0; i < segments && page + 27 + i < bytes.Length; i++) size += bytes[page + 27 + i];
        return size;
    }

    private static void Reseal(byte[] bytes, int page)
    {
        var size = Size(bytes, page);
        // The game's own page checksum, so a resealed page is exactly what the reader accepts.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(page + 22), OggCrc.OfPage(bytes.AsSpan(page, size)));
    }
}
