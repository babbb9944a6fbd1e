/*
 * Turns the bytes of a font file into vertical metrics, advance widths and a map from codepoint to
 * glyph. The constructor has the whole file checked first and keeps the table offsets that the
 * check returns; the later reads rely on it and do few range tests themselves. ReadAdvances and
 * ReadCharacterMap may then be called in either order, and each builds a new collection per call.
 * Numbers are big-endian, and metrics are in font units: divide by UnitsPerEm to get ems.
 */
using System.Buffers.Binary;

namespace SafeCrossing.Engine.Interface;

/// <summary>Reads the few tables of a TrueType file that text layout needs (head, hhea, hmtx, cmap), once the file is checked.</summary>
internal sealed class TrueTypeReader
{
    /// <summary>
    /// Held by reference, so the array must not change while the reader is in use: the check ran
    /// once, on these bytes.
    /// </summary>
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables;

    /// <exception cref="InvalidDataException">The file is not a sound TrueType font; see <see cref="TrueTypeValidator"/>.</exception>
    public TrueTypeReader(byte[] data)
    {
        _data = data;
        _tables = TrueTypeValidator.Check(data);
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        var hhea = Table("hhea");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        // The check keeps this between 1 and the glyph count, so a last advance exists to share.
        MetricCount = U16(hhea + 34);
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    private int MetricCount { get; }

    /// <summary>Advance widths by glyph index; glyphs past the table share the last one.</summary>
    public ushort[] ReadAdvances()
    {
        var hmtx = Table("hmtx");
        var advances = new ushort[MetricCount];
        // Records are four bytes, and only the leading advance is read: glyph 3 is at hmtx + 12.
        for (var i = 0; i < MetricCount; i++) advances[i] = U16(hmtx + i * 4);
        return advances;
    }

    /// <summary>Glyph index by Unicode codepoint, from the best Unicode subtable (format 12, else 4).</summary>
    public Dictionary<int, int> ReadCharacterMap()
    {
        var cmap = Table("cmap");
        var count = U16(cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var offset = cmap + (int)U32(record + 4);
            // The validator picks subtables by the same test; widening it here alone would read
            // subtables that were not checked.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var format = U16(offset);
            // The last format 12 subtable wins, but the first format 4.
            if (format == 12) format12 = offset;
            else if (format == 4 && format4 < 0) format4 = offset;
        }
        var map = new Dictionary<int, int>();
        if (format12 >= 0) ReadFormat12(format12, map);
        else if (format4 >= 0) ReadFormat4(format4, map);
        else throw new InvalidDataException("the font has no Unicode character map");
        return map;
    }

    private void ReadFormat4(int at, Dictionary<int, int> map)
    {
        var segments = U16(at + 6) / 2;
        var ends = at + 14;
        // The extra 2 skips a padding word between the two arrays.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            var delta = S16(deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(rangeOffsetAt);
            // 0xFFFF only closes the segment list, so it is not mapped.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: code 65 with delta -36 gives glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own position in the file, not from the subtable's
                    // start.
                    var glyphAt = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = glyphAt + 1 < _data.Length ? U16(glyphAt) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so such codes stay out of the map.
                if (glyph != 0) map[c] = glyph;
            }
        }
    }

    private void ReadFormat12(int at, Dictionary<int, int> map)
    {
        var groups = (int)U32(at + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = at + 16 + g * 12;
            var start = (int)U32(group);
            var end = (int)Math.Min(U32(group + 4), 0x10FFFF);
            var glyph = (int)U32(group + 8);
            // Glyphs run in step with codes: a group from 0x20 at glyph 3 puts 0x41 at glyph 36.
            for (var c = start; c <= end; c++) map[c] = glyph + (c - start);
        }
    }

    private int Table(string tag) => _tables[tag].Offset;

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
