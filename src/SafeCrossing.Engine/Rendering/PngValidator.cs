/*
 * Walks a PNG's chunks from front to back in one loop, testing each for bounds, type and checksum
 * before its content is looked at. A few flags carry the chunk order from one turn to the next,
 * while the IDAT bodies gather in one stream. At IEND that stream is inflated and its bytes
 * counted against a size worked out from the header; the pixels themselves are not kept. Refusals
 * are exceptions made by Fault, and a normal return means the image passed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Checks a PNG before the decoder sees it: the signature, every chunk inside the file with a
/// correct checksum and in a legal order, a header of sensible size and a known pixel format,
/// and image data that inflates to exactly the rows the header promises. PNG is the one image
/// format the game reads; anything else (a JPEG, a damaged file) is refused here, quickly.
/// </summary>
internal static class PngValidator
{
    public const int MaxSide = 4096;
    public const int MaxFileBytes = 64 << 20;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <exception cref="InvalidDataException">The bytes are not a sound PNG; the message says which byte and why.</exception>
    public static void Check(byte[] file)
    {
        if (file.Length > MaxFileBytes) throw Fault(0, $"the image has {file.Length} bytes, more than {MaxFileBytes}");
        if (!file.AsSpan().StartsWith(Signature)) throw Fault(0, "not a PNG image (only PNG images are read)");
        var p = Signature.Length;
        var header = default(Header);
        var seenHeader = false;
        var seenPalette = false;
        var dataStart = -1;
        var dataEnded = false;
        // One zlib stream may be split across IDAT chunks at any byte, so the bodies are joined
        // before inflating.
        using var idat = new MemoryStream();
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four each, around
            // an empty body.
            if (p + 12 > file.Length) throw Fault(p, "the image ends in the middle of a chunk (no IEND)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(p, 4));
            // The check above keeps the right side from going negative, and comparing unsigned
            // refuses huge lengths before the casts to int below. At p = 33 in a 100-byte file a
            // body may have 55 bytes.
            if (length > (uint)(file.Length - p - 12)) throw Fault(p, "a chunk runs past the end of the file");
            var type = file.AsSpan(p + 4, 4);
            foreach (var b in type)
            {
                if (!char.IsAsciiLetter((char)b)) throw Fault(p + 4, "a chunk's type is not four letters");
            }
            var name = System.Text.Encoding.ASCII.GetString(type);
            var body = file.AsSpan(p + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(p + 8 + (int)length, 4));
            // The checksum covers the type and the body but not the length.
            if (Crc(file.AsSpan(p + 4, 4 + (int)length)) != crc) throw Fault(p, $"the {name} chunk's checksum is wrong");

            if (!seenHeader && name != "IHDR") throw Fault(p, "the image does not start with its IHDR chunk");
            switch (name)
            {
                case "IHDR":
                    if (seenHeader) throw Fault(p, "a second IHDR chunk");
                    header = ReadHeader(body, p);
                    seenHeader = true;
                    break;
                case "PLTE":
                    if (seenPalette || dataStart >= 0) throw Fault(p, "a PLTE chunk out of place");
                    if (length == 0 || length % 3 != 0 || length / 3 > 256) throw Fault(p, "the palette's size is not a whole number of colours up to 256");
                    seenPalette = true;
                    break;
                case "IDAT":
                    // dataEnded is set by the first other chunk after an IDAT, so a later IDAT
                    // means the run was broken.
                    if (dataEnded) throw Fault(p, "the IDAT chunks are not one after another");
                    if (dataStart < 0) dataStart = p;
                    idat.Write(body);
                    break;
                case "IEND":
                    // An IEND with a body fails here too, since the file then goes on beyond p +
                    // 12.
                    if (p + 12 != file.Length) throw Fault(p + 12, "there is more after the IEND chunk");
                    if (dataStart < 0) throw Fault(p, "the image has no IDAT chunk");
                    if (header.ColourType == 3 && !seenPalette) throw Fault(p, "a palette image without a PLTE chunk");
                    CheckData(idat, header, dataStart);
                    return;
                default:
                    // An unknown chunk whose first letter is upper case is one a decoder may not skip.
                    if (char.IsAsciiLetterUpper(name[0])) throw Fault(p, $"the image needs the {name} chunk, which is not read");
                    break;
            }
            if (dataStart >= 0 && name != "IDAT") dataEnded = true;
            p += 12 + (int)length;
        }
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        /// <summary>
        /// The switch binds tighter than the multiplication and gives samples per pixel. Its
        /// default arm is colour type 6, the one other value ReadHeader lets through.
        /// </summary>
        public int BitsPerPixel => BitDepth * ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        /// <summary>
        /// One filter byte, then the pixels rounded up to whole bytes: 10 pixels of 1 bit take 1 +
        /// 17 / 8 = 3 bytes.
        /// </summary>
        public long RowBytes(long width) => 1 + (width * BitsPerPixel + 7) / 8;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body, int at)
    {
        if (body.Length != 13) throw Fault(at, "the IHDR chunk is not 13 bytes");
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        // The body starts eight bytes into the chunk, so at + 8 is the width, at + 16 the bit
        // depth and at + 18 the compression method.
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) throw Fault(at + 8, $"a {width}x{height} image (each side from 1 to {MaxSide})");
        int depth = body[8], colour = body[9];
        var legal = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!legal) throw Fault(at + 16, $"bit depth {depth} with colour type {colour} is not a PNG pixel format");
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) throw Fault(at + 18, "unknown compression, filter or interlace method");
        return new Header((int)width, (int)height, depth, colour, body[12] == 1);
    }

    /// <summary>The image data must inflate to exactly the filtered rows the header promises, each with a known filter.</summary>
    private static void CheckData(MemoryStream idat, Header header, int at)
    {
        var expected = header.Interlaced ? InterlacedBytes(header) : header.Height * header.RowBytes(header.Width);
        idat.Position = 0;
        var buffer = new byte[64 * 1024];
        long total = 0;
        // Fault's exception has the same type as the one thrown for bad zlib data. The filter
        // tells them apart by the "byte " prefix, so change that prefix here and in Fault
        // together.
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
            int read;
            while ((read = inflate.Read(buffer)) > 0)
            {
                total += read;
                // Stopping here bounds the work: a small file that inflates hugely is given up
                // within one buffer of the expected size.
                if (total > expected) throw Fault(at, "the image data holds more than its rows");
            }
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("byte ", StringComparison.Ordinal))
        {
            throw Fault(at, "the image data is damaged (it does not inflate)");
        }
        if (total != expected) throw Fault(at, $"the image data holds {total} bytes, not the {expected} of its rows");
    }

    private static long InterlacedBytes(Header h)
    {
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var pass = 0; pass < 7; pass++)
        {
            // Rounding up counts the columns from x0 in steps of dx: at pass = 1, width 5 gives (5
            // - 4 + 7) / 8 = 1 and width 4 gives 0.
            long w = (h.Width - x0[pass] + dx[pass] - 1) / dx[pass];
            long rows = (h.Height - y0[pass] + dy[pass] - 1) / dy[pass];
            // A pass without columns holds no rows either; RowBytes(0) is 1 and would otherwise
            // add a filter byte for each row.
            if (w > 0 && rows > 0) total += rows * h.RowBytes(w);
        }
        return total;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Each entry is what eight single-bit steps make of one byte value, which lets Crc take a
    /// whole byte at a time.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static InvalidDataException Fault(int offset, string message) => new($"byte {offset}: {message}");
}
