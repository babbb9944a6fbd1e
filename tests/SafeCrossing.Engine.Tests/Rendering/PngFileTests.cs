/*
 * Builds small PNG files by hand and checks that Texture.Decode accepts a sound one and refuses
 * damaged ones with a byte offset and a reason. Rows makes the unpacked scanlines, Png packs them
 * between a header and an end chunk, and Chunk frames each body with its length and the checksum
 * from Crc. Each damage case but the JPEG one starts from that builder, so the checksums stay
 * right unless the case itself flips one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Tests.Support;

namespace SafeCrossing.Engine.Tests.Rendering;

/// <summary>Only sound PNG images reach the decoder; everything else is refused quickly with the byte at fault.</summary>
public sealed class PngFileTests
{
    [Fact]
    public void A_sound_png_decodes()
    {
        var texture = Texture.Decode("ok", Png(3, 2, Rows(3, 2)));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, texture.Pixels[..4].ToArray());
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "jpeg", "byte 0: not a PNG image" },
        { "checksum", "byte 8: the IHDR chunk's checksum is wrong" },
        { "too-wide", "a 100000x2 image" },
        { "short-data", "the image data holds 7 bytes, not the 26 of its rows" },
        { "not-deflate", "the image data is damaged" },
        { "after-end", "there is more after the IEND chunk" },
        { "no-end", "no IEND" },
        { "bad-depth", "bit depth 3 with colour type 6" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_image_is_refused_before_decoding(string damage, string reason)
    {
        var rows = Rows(3, 2);
        // Byte 29 starts the IHDR checksum: 8 signature bytes, 4 of length, 4 of type and 13 of
        // body come before it. Cutting 12 bytes removes the whole IEND chunk, whose body is empty.
        // The 26 in the short-data message is 2 rows of 1 + 3 * 4 bytes.
        var file = damage switch
        {
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, .. "JFIF"u8, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xC0, 0xFF, 0xFF],
            "checksum" => Png(3, 2, rows).Also(b => b[29] ^= 1),
            "too-wide" => Png(100_000, 2, rows),
            "short-data" => Png(3, 2, rows[..7]),
            "not-deflate" => Png(3, 2, rows, compress: false),
            "after-end" => [.. Png(3, 2, rows), 0, 0],
            "no-end" => Png(3, 2, rows)[..^12],
            _ => Png(3, 2, rows, depth: 3),
        };

        var error = Assert.Throws<InvalidDataException>(() => Texture.Decode("bad", file));

        Assert.Matches(@"^byte \d+: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>Filtered RGBA rows of black pixels: a filter byte, then four bytes a pixel.</summary>
    private static byte[] Rows(int width, int height)
    {
        var rows = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            // Only alpha needs setting, as a new array is zeroed. At width 3 the last alpha lands
            // at 13 + 1 + 8 + 3 = 25, the final byte of 26.
            for (var x = 0; x < width; x++) rows[y * (1 + width * 4) + 1 + x * 4 + 3] = 255;
        }
        return rows;
    }

    private static byte[] Png(int width, int height, byte[] rows, bool compress = true, byte depth = 8)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = 6;
        byte[] data = rows;
        if (compress)
        {
            using var packed = new MemoryStream();
            // The zlib stream must close before ToArray, because its last block and trailer are
            // written on closing.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal)) z.Write(rows);
            data = packed.ToArray();
        }
        // 0x89 stays outside the u8 literal, which would encode that character as two bytes.
        return [0x89, .. "PNG\r\n\x1a\n"u8, .. Chunk("IHDR", header), .. Chunk("IDAT", data), .. Chunk("IEND", [])];
    }

    private static byte[] Chunk(string type, byte[] body)
    {
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        typed.CopyTo(chunk, 4);
        // The checksum covers the type and the body but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc(typed));
        return chunk;
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            // This is CRC-32 taken lowest bit first, hence the right shifts and the reversed
            // polynomial.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
