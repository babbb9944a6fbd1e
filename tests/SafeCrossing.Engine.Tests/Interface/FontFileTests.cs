/*
 * Checks that loading a font rejects damaged files with a message that says where and why, and
 * accepts the game's own fonts. Damage changes a few bytes in a good font held in memory, using
 * Table to find the part to alter. The result is written to a temporary folder and loaded from
 * there, so the shipped font stays untouched.
 */
using System.Buffers.Binary;
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Engine.Tests.Interface;

/// <summary>
/// A damaged font is refused before the rasteriser, which trusts every offset, could read it:
/// each damage here once passed the check and took the native layer down, or made every atlas huge.
/// </summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-fonts-").FullName;

    /// <summary>
    /// xUnit calls this after each test case, so each case's folder goes away with it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the file again on each call, because Damage alters the array it is given.
    /// </summary>
    private static byte[] Original() => File.ReadAllBytes(Path.Combine(InterfaceScene.ContentRoot, "fonts", "DejaVuSans.ttf"));

    /// <summary>
    /// Pairs the name of a damage, as switched on in Damage, with a fragment that the error message
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "glyf-length", "the 'glyf' table lies outside the file" },
        { "loca-past-glyf", "lies outside the 'glyf' table" },
        { "composite-loop", "is made of itself" },
        { "units-per-em", "1 units per em is not a real font's" },
        { "cmap-search", "search fields do not match its segments" },
        { "contours", "contours run past its end" },
        { "cff", "PostScript (CFF) outlines" },
        { "no-glyf", "the font has no 'glyf' table" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_the_file_and_the_byte(string damage, string reason)
    {
        var font = Damage(Original(), damage);
        var path = Path.Combine(_dir, "bad.ttf");
        File.WriteAllBytes(path, font);

        // The second argument is the name used in messages, so the error shows "fonts/bad.ttf" and
        // not the temporary path.
        var error = Assert.Throws<InvalidDataException>(() => Font.Load(path, "fonts/bad.ttf"));

        Assert.Matches(@"^fonts/bad\.ttf: byte \d+: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_game_fonts_pass_and_keep_the_checked_bytes_for_the_rasteriser()
    {
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var path = Path.Combine(InterfaceScene.ContentRoot, "fonts", file);
            var font = Font.Load(path);
            Assert.Equal(File.ReadAllBytes(path), font.Data);
            Assert.True(font.HasGlyph('ż'));
        }
    }

    /// <summary>
    /// Alters the array in place and returns the same array. A name without a case would return the
    /// font unchanged, and the test would then fail because nothing is thrown.
    /// </summary>
    private static byte[] Damage(byte[] font, string damage)
    {
        var (glyfRecord, glyf, glyfLength) = Table(font, "glyf");
        var (_, head, _) = Table(font, "head");
        var (_, loca, _) = Table(font, "loca");
        var (_, maxp, _) = Table(font, "maxp");
        // The glyph count sits 4 bytes into 'maxp'. The 'loca' table holds one more entry than
        // that, so entry g + 1 marks the end of glyph g, even for the last one.
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4));
        uint Location(int g) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + g * 4)); // the game's fonts use long offsets
        switch (damage)
        {
            case "glyf-length":
                // A table record is tag, checksum, offset and length, 4 bytes each, so the length
                // is at 12.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(glyfRecord + 12), 0x7FFFFFFF);
                break;
            case "loca-past-glyf":
                // Moves the end of the last glyph 1000 bytes past the end of 'glyf'.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + glyphs * 4), (uint)glyfLength + 1000);
                break;
            case "composite-loop":
            case "contours":
                for (var g = 0; g < glyphs; g++)
                {
                    // Equal locations mean an empty glyph with no header; reading there would hit
                    // the data of the next glyph.
                    if (Location(g + 1) == Location(g)) continue;
                    var at = glyf + (int)Location(g);
                    // A positive count marks a simple outline and -1 a glyph composed of others,
                    // so each damage looks for the first glyph of its own kind.
                    var contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
                    if (damage == "contours" && contours > 0)
                    {
                        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), 0x7FFF);
                        break;
                    }
                    if (damage == "composite-loop" && contours == -1)
                    {
                        // The glyph header takes 10 bytes and the component flags 2, so byte 12
                        // holds the index of the first component. Writing g there makes the glyph
                        // contain itself.
                        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), (ushort)g);
                        break;
                    }
                }
                break;
            case "units-per-em":
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(head + 18), 1);
                break;
            case "cmap-search":
                var (_, cmap, _) = Table(font, "cmap");
                var subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                for (var i = 0; i < subtables; i++)
                {
                    // Subtable records start 4 bytes into 'cmap' and take 8 bytes each; the last 4
                    // hold an offset counted from the start of 'cmap'.
                    var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + i * 8 + 4));
                    // Only format 4 has the search fields, the first of them at byte 8, after
                    // format, length, language and doubled segment count.
                    if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 4) BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(sub + 8), 0xFFFE);
                }
                break;
            // The first four bytes are the file's signature, and "OTTO" announces
            // PowerScript-style CFF outlines; the rest of the font is left as it was.
            case "cff":
                "OTTO"u8.CopyTo(font);
                break;
            // Renames the tag in the table's record, so the data is still there but cannot be
            // found by name.
            case "no-glyf":
                "gly_"u8.CopyTo(font.AsSpan(glyfRecord));
                break;
        }
        return font;
    }

    /// <summary>
    /// Finds a table by its tag in the directory, which starts after a 12-byte header and has 16
    /// bytes per record. It returns the record's own position as well, so callers can damage the
    /// entry and not just the data. A missing tag throws, so a wrong test font is not mistaken for
    /// a passing check.
    /// </summary>
    private static (int Record, int Offset, int Length) Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) != tag) continue;
            return (record, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException($"the test font has no '{tag}' table");
    }
}
