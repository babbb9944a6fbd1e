/*
 * Checks that the icon loader keeps good PNG files and turns each unusable one into a single
 * warning, first on its own and then through a real window start. Mixed writes the good and bad
 * files into a temporary folder owned by the test instance. Png, Chunk and Crc encode the pictures
 * by hand, so a test knows each pixel and can damage a chosen byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Platform;

namespace SafeCrossing.Engine.Raylib.Tests.Platform;

/// <summary>The window's icon files: the good ones reach the window, each bad one is a warning and never stops the start.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder, and Dispose removes
    /// it with all that Write put there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-icon-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Every bad kind of file beside two good ones: the good ones are kept, in order, and each bad one is named once.</summary>
    private (List<string> Files, string[] Bad) Mixed()
    {
        // Red follows x and green follows y, so swapped axes or channels would show. Column 0 is
        // fully transparent, the rest opaque.
        var good = Png(16, 16, (x, y) => (byte)(x * 16), (x, y) => (byte)(y * 16), (x, y) => 200, (x, y) => (byte)(x == 0 ? 0 : 255));
        // The last 20 bytes are the 12-byte IEND chunk, the 4-byte CRC of IDAT and the final 4
        // bytes of its compressed data, so the cut lands inside IDAT.
        var truncated = good[..(good.Length - 20)];
        // A copy is needed, because the intact bytes are still to be written as good16.png below.
        var flipped = (byte[])good.Clone();
        // The byte 20 from the end is the first of the zlib checksum that closes the IDAT data.
        // Lengths and pixels stay intact, so the damage shows only to a loader that verifies
        // checksums.
        flipped[good.Length - 20] ^= 0x10;
        string[] bad =
        [
            Path.Combine(_dir, "missing.png"),
            Write("text.png", "not a picture"u8.ToArray()),
            Write("truncated.png", truncated),
            Write("flipped.png", flipped),
            Write("huge.png", Png(300, 300, (_, _) => 0, (_, _) => 0, (_, _) => 0, (_, _) => 255)),
            Directory.CreateDirectory(Path.Combine(_dir, "folder.png")).FullName,
        ];
        // Bad files stand before and between the good ones, so a loader that gave up at the first
        // failure would lose an image.
        List<string> files = [bad[0], Write("good16.png", good), .. bad[1..], Write("good32.png", Png(32, 32, (_, _) => 255, (_, _) => 0, (_, _) => 0, (_, _) => 255))];
        return (files, bad);
    }

    [Fact]
    public void Only_sound_small_pngs_are_kept_and_each_other_file_is_one_warning_naming_it()
    {
        var (files, bad) = Mixed();
        using var log = LogCapture.Start();
        var images = WindowIcon.Load(files);

        Assert.Equal([(16, 16), (32, 32)], images.Select(i => (i.Width, i.Height)));
        const int pixel = (16 * 1 + 1) * 4; // (1, 1)
        // At (1, 1) the formulas give red 1 * 16, green 1 * 16, blue 200 and alpha 255.
        Assert.Equal([16, 16, 200, 255], images[0].Pixels.Slice(pixel, 4).ToArray());
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Counts entries of every level, so anything logged beyond one warning per bad file fails
        // the test.
        Assert.Equal(bad.Length, log.Entries.Count);
        foreach (var file in bad) Assert.Single(warnings, w => w.StartsWith($"The window icon {file} was not used: ", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("300x300", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_window_with_bad_and_missing_icon_files_still_opens_and_runs()
    {
        var (files, bad) = Mixed();
        using var log = LogCapture.Start();
        // MaxFrames ends the run by itself after three frames, so Run can return 0 with nobody
        // closing the window.
        using var host = new DesktopHost(new GameEngine(), new DesktopHostOptions { Title = "icon test", Width = 320, Height = 200, MaxFrames = 3, IconFiles = files });
        Assert.Equal(0, host.Run());
        Assert.Equal(3, host.FramesRun);
        Assert.Equal(bad.Length, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The window icon ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    private static byte[] Png(int width, int height, Func<int, int, byte> r, Func<int, int, byte> g, Func<int, int, byte> b, Func<int, int, byte> a)
    {
        var rows = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter type byte; 0 means the bytes follow unfiltered.
            rows.WriteByte(0);
            for (var x = 0; x < width; x++) rows.Write([r(x, y), g(x, y), b(x, y), a(x, y)]);
        }
        var data = new MemoryStream();
        // The stream must be disposed before data is read, as that writes the last block and
        // checksum; leaveOpen keeps data usable afterwards.
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(rows.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The three bytes left
        // at zero select deflate, the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A PNG chunk is length, type, body, CRC. The length counts the body alone, while the CRC
    /// covers type and body, which is why those two are joined first. An empty body, as for IEND,
    /// gives length 0 and 12 bytes in all.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        png.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked bit by bit from the lowest bit: it starts with all ones
    /// and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
