/*
 * Feeds 80 damaged copies of a real font to the font loader and, when it accepts one, to the
 * native rasteriser. Mutate picks a part of the file and changes a few of its bytes; each copy is
 * written to a temporary folder, loaded and counted as refused or drawn. The random seed is fixed,
 * so a failing round can be repeated as long as the order of random calls stays the same.
 */
using System.Buffers.Binary;
using Raylib_cs;
using SafeCrossing.Engine.Raylib.Interface;
using EngineFont = SafeCrossing.Engine.Interface.Font;
using Rl = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Tests.Interface;

/// <summary>
/// Damaged fonts in a real window: each is refused with the byte at fault or, if the damage is
/// harmless to the check, rasterised by the native layer without taking the process down.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedFontTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [WindowFact]
    public void Damaged_fonts_are_refused_or_rasterise_safely()
    {
        var original = File.ReadAllBytes(Path.Combine(ContentRoot(), "fonts", "DejaVuSans.ttf"));
        var dir = Directory.CreateTempSubdirectory("sc-font-fuzz-").FullName;
        var random = new Random(4242);
        var (refused, drawn) = (0, 0);
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        // The window must be open before any FontAtlas is made, because the atlas uploads to the
        // graphics context that the window creates.
        Rl.InitWindow(320, 200, "damaged fonts");
        try
        {
            for (var i = 0; i < 80; i++)
            {
                var path = Path.Combine(dir, $"font{i}.ttf");
                File.WriteAllBytes(path, Mutate(original, random));
                EngineFont font;
                try
                {
                    font = EngineFont.Load(path, $"fonts/font{i}.ttf");
                }
                catch (InvalidDataException ex)
                {
                    Assert.Matches(@"^fonts/font\d+\.ttf: byte \d+: ", ex.Message);
                    refused++;
                    continue;
                }
                using (new FontAtlas(font, 32, mipmaps: false)) drawn++;
            }
        }
        finally
        {
            Rl.CloseWindow();
            Directory.Delete(dir, recursive: true);
        }
        output.WriteLine($"80 damaged fonts: {refused} refused, {drawn} rasterised");
        // Both outcomes must be common enough. If nearly all were refused the rasteriser would go
        // untested, and if nearly all were drawn the loader's checks would.
        Assert.True(refused > 20, $"{refused} refused, {drawn} drawn");
        Assert.True(drawn > 5, $"{refused} refused, {drawn} drawn");
    }

    /// <summary>Damage where the rasteriser looks: the directory, the location table, glyph outlines, the character map.</summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        // Works on a copy, so every round starts from the undamaged font and damage does not build
        // up.
        var font = (byte[])original.Clone();
        var tables = new Dictionary<string, (int Offset, int Length)>();
        // Font files are big-endian. The table count is at byte 4, and 16-byte records follow the
        // 12-byte header, so record 2 starts at byte 44 with its tag, then its offset at +8 and
        // length at +12.
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < count; t++)
        {
            var record = 12 + t * 16;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] =
                ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        string[] targets = ["directory", "loca", "glyf", "cmap", "head", "hhea", "maxp"];
        var target = targets[random.Next(targets.Length)];
        // The directory is not a table itself, so its range is worked out as the header plus all
        // records. Any other target must exist in the font, or the lookup throws.
        var (start, length) = target == "directory" ? (0, 12 + count * 16) : tables[target];
        // Changes one to five bytes. The positions may repeat, and a new value may equal the old
        // one.
        for (var n = random.Next(1, 6); n > 0; n--)
        {
            var at = start + random.Next(Math.Max(1, length - 1));
            // Three kinds of damage: a random byte, a byte of all ones that makes counts and
            // offsets large, or a single flipped bit.
            font[at] = random.Next(3) switch { 0 => (byte)random.Next(256), 1 => 0xFF, _ => (byte)(font[at] ^ (1 << random.Next(8))) };
        }
        return font;
    }

    /// <summary>
    /// Climbs from the test binaries to the first parent whose content folder holds the font, so
    /// the test does not depend on the working directory.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new InvalidOperationException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}
