namespace SafeCrossing.Engine.Audio;

/// <summary>The checksum of an Ogg page: CRC-32 with polynomial 0x04C11DB7, not reflected, starting from zero.</summary>
internal static class OggCrc
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>The checksum of a whole page, read as if its own checksum field (bytes 22 to 25) were zero.</summary>
    public static uint OfPage(ReadOnlySpan<byte> page)
    {
        var crc = Update(0u, page[..22]);
        crc = Update(crc, [0, 0, 0, 0]);
        return Update(crc, page[26..]);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
