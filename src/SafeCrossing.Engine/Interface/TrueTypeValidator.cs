/*
 * Walks a font's bytes and throws InvalidDataException, naming the byte offset, at the first thing
 * that does not hold; the table offsets are returned only when every step has passed. Check reads
 * the directory first, then head, maxp and hhea for the units, glyph count and font box that the
 * later steps are measured against, so the order of steps matters. Glyph locations are settled
 * before outlines are walked, and composite glyphs recurse through CheckGlyph with one shared
 * state array. Character maps come last. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Checks a TrueType file before anything reads it, the native rasteriser included, which
/// trusts every offset it finds: the table directory, each table inside the file, the tables
/// the rasteriser reads (head, hhea, maxp, loca, glyf, cmap, hmtx) with their counts agreeing,
/// every glyph's outline inside its own bytes and its box, composite glyphs free of loops, and
/// plausible sizes (a scrambled units-per-em or glyph box would make every atlas huge).
/// </summary>
internal static class TrueTypeValidator
{
    /// <summary>
    /// 33,554,432 bytes; a file within this limit also keeps its offsets well inside an int.
    /// </summary>
    public const int MaxFileBytes = 32 << 20;
    private const int MaxTables = 64;
    /// <summary>
    /// A descent starts at depth 0, so a component at depth 8 is still accepted and one at depth 9
    /// is refused.
    /// </summary>
    private const int MaxCompositeDepth = 8;
    private const int MaxComponents = 256;
    /// <summary>
    /// Later steps index the dictionary by these tags directly, so a tag used there must be listed
    /// here, or a font without it fails with KeyNotFoundException instead of a message.
    /// </summary>
    private static readonly string[] Required = ["head", "hhea", "maxp", "loca", "glyf", "cmap", "hmtx"];

    /// <summary>The offsets of the tables, by tag.</summary>
    /// <exception cref="InvalidDataException">The file is not a font the game can draw safely; the message says where.</exception>
    public static Dictionary<string, (int Offset, int Length)> Check(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes) throw Fault(0, $"the font has {data.Length} bytes, more than {MaxFileBytes}");
        if (data.Length < 12) throw Fault(0, "the file is too short to be a font");
        var version = U32(data, 0);
        // Tested ahead of the general signature check so that these fonts get a message of their
        // own.
        if (version == 0x4F54544F) throw Fault(0, "the font has PostScript (CFF) outlines; only TrueType outlines are drawn");
        if (version != 0x00010000 && version != 0x74727565) throw Fault(0, "not a TrueType font (its first four bytes are not a TrueType signature)");
        var count = U16(data, 4);
        if (count is 0 or > MaxTables) throw Fault(4, $"the font lists {count} tables");
        // Each record takes 16 bytes after the 12-byte header: 10 tables need 172 bytes.
        if (12 + count * 16 > data.Length) throw Fault(4, "the table directory runs past the end of the file");

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            var tagBytes = data.Slice(record, 4);
            foreach (var b in tagBytes)
            {
                // Only printable ASCII passes, so the tag decodes without loss and can be shown in
                // the messages below.
                if (b is < 0x20 or > 0x7E) throw Fault(record, "a table's tag is not text");
            }
            var tag = System.Text.Encoding.ASCII.GetString(tagBytes);
            var offset = U32(data, record + 8);
            var length = U32(data, record + 12);
            // The sum is made in 64 bits because in 32 it could wrap: 0xFFFFFFF0 + 0x20 would come
            // out as 0x10. Once this passes, both values are at most the file's length and the int
            // casts below keep them.
            if ((ulong)offset + length > (ulong)data.Length) throw Fault(record, $"the '{tag}' table lies outside the file");
            if (!tables.TryAdd(tag, ((int)offset, (int)length))) throw Fault(record, $"the '{tag}' table is listed twice");
        }
        foreach (var tag in Required)
        {
            if (!tables.ContainsKey(tag)) throw Fault(4, $"the font has no '{tag}' table");
        }

        var head = Table(data, tables, "head", 54);
        if (U32(data, head + 12) != 0x5F0F3CF5) throw Fault(head + 12, "the 'head' table's magic number is wrong");
        var unitsPerEm = U16(data, head + 18);
        if (unitsPerEm is < 16 or > 16384) throw Fault(head + 18, $"{unitsPerEm} units per em is not a real font's (16 to 16384)");
        var box = Box(data, head + 36);
        // The largest reach from the origin allowed to the font's box, and the greatest line
        // height: 4000 units for a 1000-unit em.
        var limit = 4 * unitsPerEm;
        // The nested maximum is the farthest of the four sides from the origin, whichever its
        // direction. A box of zero width or height passes; one whose minimum exceeds its maximum
        // does not.
        if (box.XMin > box.XMax || box.YMin > box.YMax || Math.Max(Math.Max(-box.XMin, box.XMax), Math.Max(-box.YMin, box.YMax)) > limit)
        {
            throw Fault(head + 36, "the font's glyph box is empty or larger than four ems");
        }
        var longOffsets = S16(data, head + 50) switch
        {
            0 => false,
            1 => true,
            var f => throw Fault(head + 50, $"the glyph location format {f} is neither 0 nor 1"),
        };

        var maxp = Table(data, tables, "maxp", 6);
        var glyphCount = U16(data, maxp + 4);
        if (glyphCount == 0) throw Fault(maxp + 4, "the font has no glyphs");

        var hhea = Table(data, tables, "hhea", 36);
        var ascender = S16(data, hhea + 4);
        var descender = S16(data, hhea + 6);
        // The descender is normally negative, so the subtraction adds: 800 and -200 make 1000.
        // With 1000 units per em, 250 to 4000 is accepted.
        var lineHeight = ascender - descender;
        if (lineHeight < unitsPerEm / 4 || lineHeight > limit) throw Fault(hhea + 4, $"an ascender of {ascender} and a descender of {descender} do not fit {unitsPerEm} units per em");
        var metricCount = U16(data, hhea + 34);
        // At least one advance is needed because glyphs past the last metric reuse it.
        if (metricCount == 0 || metricCount > glyphCount) throw Fault(hhea + 34, $"{metricCount} advance widths do not fit {glyphCount} glyphs");

        var (hmtx, hmtxLength) = tables["hmtx"];
        // Glyphs with their own advance take four bytes and the rest two: 3 metrics for 5 glyphs
        // need 12 + 4 = 16 bytes.
        if (hmtxLength < metricCount * 4 + (glyphCount - metricCount) * 2) throw Fault(hmtx, "the 'hmtx' table is shorter than its glyphs need");

        var glyphs = Locations(data, tables, glyphCount, longOffsets);
        CheckGlyphs(data, tables["glyf"].Offset, glyphs, box);
        CheckCharacterMap(data, tables["cmap"], glyphCount);
        return tables;
    }

    /// <summary>
    /// Returns the table's offset once it has at least minLength bytes, so a caller may read fixed
    /// fields up to that length. The tag must already be known to be present.
    /// </summary>
    private static int Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        var (offset, length) = tables[tag];
        return length >= minLength ? offset : throw Fault(offset, $"the '{tag}' table is too short ({length} bytes)");
    }

    /// <summary>Each glyph's start and end in the glyf table, checked to stay inside it and in order.</summary>
    private static (int Start, int End)[] Locations(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, int glyphCount, bool longOffsets)
    {
        var (loca, locaLength) = tables["loca"];
        var glyfLength = tables["glyf"].Length;
        var entry = longOffsets ? 4 : 2;
        // There is one entry more than there are glyphs, since a glyph ends where the next one
        // starts.
        if (locaLength < (glyphCount + 1) * entry) throw Fault(loca, $"the 'loca' table is too short for {glyphCount} glyphs");
        var result = new (int, int)[glyphCount];
        // This first entry needs no test of its own: glyph 0 is refused below if its end comes
        // before this start or past the table.
        long previous = Location(data, loca, 0, longOffsets);
        for (var g = 0; g < glyphCount; g++)
        {
            long next = Location(data, loca, g + 1, longOffsets);
            // Equal entries are allowed and mean a glyph without an outline, such as a space.
            if (next < previous || next > glyfLength) throw Fault(loca + (g + 1) * entry, $"glyph {g} lies outside the 'glyf' table");
            result[g] = ((int)previous, (int)next);
            previous = next;
        }
        return result;
    }

    /// <summary>
    /// Short entries store half the byte offset, so 100 stands for byte 200. The result is a long
    /// so that a large 32-bit entry stays positive until it is compared with the table's length.
    /// </summary>
    private static long Location(ReadOnlySpan<byte> data, int loca, int index, bool longOffsets) =>
        longOffsets ? U32(data, loca + index * 4) : U16(data, loca + index * 2) * 2L;

    /// <summary>
    /// Starts a descent from each glyph in turn; the state array is shared by all of them, so a
    /// part used by many composites is walked once.
    /// </summary>
    private static void CheckGlyphs(ReadOnlySpan<byte> data, int glyf, (int Start, int End)[] glyphs, (int XMin, int YMin, int XMax, int YMax) fontBox)
    {
        // 0 = not seen, 1 = being checked, 2 = done: a composite that reaches itself is a loop.
        var state = new byte[glyphs.Length];
        for (var g = 0; g < glyphs.Length; g++) CheckGlyph(data, glyf, glyphs, fontBox, g, state, 0);
    }

    private static void CheckGlyph(ReadOnlySpan<byte> data, int glyf, (int Start, int End)[] glyphs, (int XMin, int YMin, int XMax, int YMax) fontBox, int g, byte[] state, int depth)
    {
        if (state[g] == 2) return;
        var (start, end) = glyphs[g];
        var at = glyf + start;
        // Tested before the depth, so a loop is reported as a loop: if glyph 5 uses 7 and 7 uses
        // 5, the second visit to 5 finds it still marked 1.
        if (state[g] == 1) throw Fault(at, $"glyph {g} is made of itself");
        if (depth > MaxCompositeDepth) throw Fault(at, $"glyph {g} nests components more than {MaxCompositeDepth} deep");
        // Must be set before the components are visited, or a loop would not be recognised.
        state[g] = 1;
        if (end > start)
        {
            // Reads below are relative to this slice, so they cannot stray into a neighbouring
            // glyph; at is added back only for messages.
            var glyph = data.Slice(at, end - start);
            if (glyph.Length < 10) throw Fault(at, $"glyph {g} is too short");
            var contours = S16(glyph, 0);
            var box = Box(glyph, 2);
            // The glyph's own box must be ordered and lie within the font's. The points are then
            // held to this smaller box, which keeps them inside the font's as well.
            if (box.XMin > box.XMax || box.YMin > box.YMax || box.XMin < fontBox.XMin || box.YMin < fontBox.YMin || box.XMax > fontBox.XMax || box.YMax > fontBox.YMax)
            {
                throw Fault(at + 2, $"glyph {g}'s box lies outside the font's");
            }
            // Zero or more contours means a simple outline and -1 a composite; other negative
            // counts are refused.
            if (contours >= 0) CheckOutline(glyph, at, g, contours, box);
            else if (contours == -1) CheckComposite(data, glyf, glyphs, fontBox, glyph, at, g, state, depth);
            else throw Fault(at, $"glyph {g} has {contours} contours");
        }
        state[g] = 2;
    }

    /// <summary>
    /// Follows the layout of a simple glyph in order: contour ends, instructions, flags, then x and
    /// y coordinates. Each part's size is known only after the one before it, so p has to pass
    /// through them all.
    /// </summary>
    private static void CheckOutline(ReadOnlySpan<byte> glyph, int at, int g, int contours, (int XMin, int YMin, int XMax, int YMax) box)
    {
        var p = 10;
        // The extra 2 covers the instruction length that follows the contour ends.
        if (p + contours * 2 + 2 > glyph.Length) throw Fault(at, $"glyph {g}'s contours run past its end");
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            // An entry is the index of a contour's last point, so one more is the number of points
            // so far. Entries 3 and 7 give 4, then 8 points; a second 3 would add none and is
            // refused.
            var last = U16(glyph, p + c * 2) + 1;
            if (last <= points) throw Fault(at + p + c * 2, $"glyph {g}'s contours are out of order");
            points = last;
        }
        p += contours * 2;
        var instructions = U16(glyph, p);
        // Instructions are stepped over, not examined.
        p += 2 + instructions;
        if (p > glyph.Length) throw Fault(at, $"glyph {g}'s instructions run past its end");

        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            if (p >= glyph.Length) throw Fault(at, $"glyph {g}'s points run past its end");
            var flag = glyph[p++];
            var repeat = 1;
            // Bit 8 says that the next byte counts further copies of this flag: a 3 there makes
            // four points in all.
            if ((flag & 8) != 0)
            {
                if (p >= glyph.Length) throw Fault(at, $"glyph {g}'s points run past its end");
                repeat += glyph[p++];
            }
            // Without this test a repeat count could write beyond the flags array.
            if (i + repeat > points) throw Fault(at + p - 1, $"glyph {g} repeats a point flag past its last point");
            for (var r = 0; r < repeat; r++) flags[i++] = flag;
        }
        // All x values are stored before all y values, so the second call must start where the
        // first one stopped.
        p = Coordinates(glyph, at, g, flags, p, shortBit: 2, sameBit: 16, box.XMin, box.XMax);
        Coordinates(glyph, at, g, flags, p, shortBit: 4, sameBit: 32, box.YMin, box.YMax);
    }

    /// <summary>Walks one axis of a simple glyph's points; each must stay inside the glyph's box. Returns where the next axis starts.</summary>
    private static int Coordinates(ReadOnlySpan<byte> glyph, int at, int g, byte[] flags, int p, int shortBit, int sameBit, int min, int max)
    {
        // Points are stored as differences from the one before, starting at 0, so the running sum
        // is the position.
        var value = 0;
        foreach (var flag in flags)
        {
            if ((flag & shortBit) != 0)
            {
                if (p + 1 > glyph.Length) throw Fault(at, $"glyph {g}'s points run past its end");
                // For a one-byte step the same bit holds the sign: a byte of 20 is +20 with the
                // bit set and -20 without.
                value += (flag & sameBit) != 0 ? glyph[p] : -glyph[p];
                p += 1;
            }
            else if ((flag & sameBit) == 0)
            {
                // Reached when neither bit is set: the step is a signed 16-bit number. With only
                // the same bit set, the position repeats and no bytes are used.
                if (p + 2 > glyph.Length) throw Fault(at, $"glyph {g}'s points run past its end");
                value += S16(glyph, p);
                p += 2;
            }
            if (value < min || value > max) throw Fault(at, $"glyph {g} has a point outside its box");
        }
        return p;
    }

    /// <summary>
    /// Steps through a composite's component records, whose length varies with their flags, and
    /// checks each glyph they name before going on to the next record.
    /// </summary>
    private static void CheckComposite(ReadOnlySpan<byte> data, int glyf, (int Start, int End)[] glyphs, (int XMin, int YMin, int XMax, int YMax) fontBox,
        ReadOnlySpan<byte> glyph, int at, int g, byte[] state, int depth)
    {
        var p = 10;
        for (var component = 0; ; component++)
        {
            if (component >= MaxComponents) throw Fault(at, $"glyph {g} has more than {MaxComponents} components");
            if (p + 4 > glyph.Length) throw Fault(at + p, $"glyph {g}'s components run past its end");
            var flags = U16(glyph, p);
            var part = U16(glyph, p + 2);
            if (part >= glyphs.Length) throw Fault(at + p + 2, $"glyph {g} is made of glyph {part}, which the font does not have");
            // Components placed by matching points are rare and the rasteriser does not handle them.
            if ((flags & 2) == 0) throw Fault(at + p, $"glyph {g} places a component by matching points");
            // Bit 1 means the two offsets are 16-bit, otherwise they are single bytes.
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            // An optional scale follows: one, two or four 16-bit values. Flags 0x0B give a record
            // of 4 + 4 + 2 = 10 bytes.
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > glyph.Length) throw Fault(at, $"glyph {g}'s components run past its end");
            // The parent is still marked 1 during this call, which is how a part leading back to
            // it is caught.
            CheckGlyph(data, glyf, glyphs, fontBox, part, state, depth + 1);
            // Bit 0x20 announces another component; without it the list ends here.
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>The Unicode subtables (the ones both readers use) must be format 4 or 12 and sound.</summary>
    private static void CheckCharacterMap(ReadOnlySpan<byte> data, (int Offset, int Length) table, int glyphCount)
    {
        var (cmap, length) = table;
        if (length < 4) throw Fault(cmap, "the 'cmap' table is too short");
        var count = U16(data, cmap + 2);
        if (4 + count * 8 > length) throw Fault(cmap, "the 'cmap' table's records run past its end");
        var unicode = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var offset = U32(data, record + 4);
            // The long constant keeps the sum from wrapping for offsets near the 32-bit limit. The
            // eight bytes guaranteed here cover the format number read below.
            if (offset + 8L > length) throw Fault(record, "a character map lies outside the 'cmap' table");
            // TrueTypeReader selects subtables by the same condition; the two must change
            // together, so that what is read has been checked.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var at = cmap + (int)offset;
            // Bytes from the subtable's start to the end of the cmap table; the length the
            // subtable claims is held to this.
            var room = length - (int)offset;
            switch (U16(data, at))
            {
                case 4:
                    CheckFormat4(data, at, room, glyphCount);
                    break;
                case 12:
                    CheckFormat12(data, at, room, glyphCount);
                    break;
                default:
                    throw Fault(at, $"a Unicode character map of format {U16(data, at)} (only 4 and 12 are read)");
            }
            unicode++;
        }
        if (unicode == 0) throw Fault(cmap, "the font has no Unicode character map");
    }

    private static void CheckFormat4(ReadOnlySpan<byte> data, int at, int room, int glyphCount)
    {
        if (room < 14) throw Fault(at, "a character map is too short");
        var length = U16(data, at + 2);
        var segX2 = U16(data, at + 6);
        var segments = segX2 / 2;
        // 14 header bytes, 2 of padding and four 16-bit arrays: 5 segments need 16 + 40 = 56
        // bytes.
        if (length > room || segX2 == 0 || segX2 % 2 != 0 || 16 + segments * 8 > length) throw Fault(at, "a character map's segments do not fit it");
        // The rasteriser's binary search trusts these three; they follow from the segment count.
        var pow = 1;
        var selector = 0;
        // Finds the largest power of two not above the segment count. For 39 segments pow is 32
        // and selector 5, so the fields must read 64, 5 and 78 - 64 = 14.
        while (pow * 2 <= segments)
        {
            pow *= 2;
            selector++;
        }
        if (U16(data, at + 8) != pow * 2 || U16(data, at + 10) != selector || U16(data, at + 12) != segX2 - pow * 2)
        {
            throw Fault(at + 8, "a character map's search fields do not match its segments");
        }
        var ends = at + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        // Starting at -1 lets the first segment begin at code 0.
        var previousEnd = -1;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            // Segments must rise without overlapping, so a code belongs to one segment at most.
            if (start > end || start <= previousEnd) throw Fault(ends + s * 2, "a character map's segments are out of order");
            previousEnd = end;
            var rangeOffset = U16(data, rangeOffsets + s * 2);
            // With no offset the glyph comes from the delta alone, so there is no array position
            // to check.
            if (rangeOffset == 0) continue;
            // Glyph ids read through the offset must stay inside the subtable.
            var first = rangeOffsets + s * 2 + rangeOffset;
            // One past the final id's bytes: codes 10 to 12 take 6 bytes. Ending exactly at the
            // subtable's end is allowed.
            var last = first + (end - start) * 2 + 2;
            if (first < at || last > at + length) throw Fault(rangeOffsets + s * 2, "a character map points outside itself");
        }
        // With this end in place, each 16-bit code has a segment ending at or after it for a
        // search to stop at.
        if (previousEnd != 0xFFFF) throw Fault(ends + (segments - 1) * 2, "a character map's last segment does not end at 0xFFFF");
        _ = glyphCount; // ids past the last glyph draw nothing; both readers check them
    }

    private static void CheckFormat12(ReadOnlySpan<byte> data, int at, int room, int glyphCount)
    {
        if (room < 16) throw Fault(at, "a character map is too short");
        var length = U32(data, at + 4);
        var groups = U32(data, at + 12);
        // Dividing the room by the 12-byte group size avoids a product that could wrap in 32 bits.
        // A length of 40 leaves space for 2 groups.
        if (length > room || groups > (length - 16) / 12) throw Fault(at, "a character map's groups do not fit it");
        long previousEnd = -1;
        for (var i = 0; i < (int)groups; i++)
        {
            var group = at + 16 + i * 12;
            long start = U32(data, group), end = U32(data, group + 4), glyph = U32(data, group + 8);
            if (start > end || start <= previousEnd || end > 0x10FFFF) throw Fault(group, "a character map's groups are out of order");
            // Only the group's last glyph needs testing, as ids rise with the codes: 0x20 to 0x7E
            // from glyph 3 ends at glyph 97, so the font needs at least 98 glyphs.
            if (glyph + (end - start) >= glyphCount) throw Fault(group + 8, "a character map names glyphs the font does not have");
            previousEnd = end;
        }
    }

    /// <summary>
    /// Reads four signed 16-bit numbers in file order; data may be the whole file or one glyph's
    /// slice, and at is relative to whichever is passed.
    /// </summary>
    private static (int XMin, int YMin, int XMax, int YMax) Box(ReadOnlySpan<byte> data, int at) =>
        (S16(data, at), S16(data, at + 2), S16(data, at + 4), S16(data, at + 6));

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write the throw inside an
    /// expression. The offset counts from the start of the file, so code working in a slice must
    /// add the slice's position.
    /// </summary>
    private static InvalidDataException Fault(int offset, string message) => new($"byte {offset}: {message}");

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException beyond the span, so lengths have to be tested
    /// before a read for a bad file to end in Fault's message instead.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
