/*
 * Walks an Ogg Vorbis file page by page and gathers its channel count, sample rate, length and a
 * page index, without decoding audio. Read makes the instance and runs Walk once over the bytes.
 * Walk checks each page, rebuilds the first three packets from their segments and hands each to
 * CheckHeader, which sets Channels and SampleRate from the first. Frames is set after the last
 * page, since its limit depends on SampleRate. The page index filled along the way lets
 * OffsetOfFrame turn a sample frame back into a byte offset.
 */
using System.Buffers.Binary;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// The structure of an Ogg Vorbis file, checked before any of it is decoded: every page starts
/// with "OggS", is version 0, belongs to the one logical stream, follows the page before it and
/// matches its checksum; the three Vorbis header packets come first; the last page ends the
/// stream and its granule position gives the exact length. A fault names the byte it is at.
/// </summary>
internal sealed class OggVorbisStream
{
    private const int PageHeaderSize = 27;
    private const byte FlagContinued = 1;
    private const byte FlagFirst = 2;
    private const byte FlagLast = 4;
    private const int IdentificationSize = 30;

    // The comment and setup headers of real files take a few kilobytes.
    private const int MaxHeaderBytes = 1 << 20;

    /// <summary>
    /// One entry per page in file order. Granule is -1 where no packet ends on the page; the other
    /// values start at 0 or above and never go down, which the search in OffsetOfFrame relies on.
    /// </summary>
    private readonly List<(int Offset, long Granule)> _pages = [];

    private OggVorbisStream()
    {
    }

    public int Channels { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>Sample frames the stream holds, from the granule position of its last page.</summary>
    public int Frames { get; private set; }

    /// <summary>Checks the whole file; throws <see cref="InvalidDataException"/> saying where it is damaged.</summary>
    public static OggVorbisStream Read(ReadOnlySpan<byte> file)
    {
        // Walk throws on the first fault, so a caller never receives a half-filled instance.
        var stream = new OggVorbisStream();
        stream.Walk(file);
        return stream;
    }

    /// <summary>The byte where the page holding sample frame <paramref name="frame"/> starts.</summary>
    public int OffsetOfFrame(long frame)
    {
        foreach (var (offset, granule) in _pages)
        {
            // A granule position counts the frames finished by the end of its page, so the
            // comparison is strict: with pages ending at 1000 and 2000, frame 999 is on the first
            // and frame 1000 on the second. Entries of -1 never match a frame of 0 or more.
            if (granule > frame) return offset;
        }
        // A frame at or past the end gets the last page.
        return _pages.Count > 0 ? _pages[^1].Offset : 0;
    }

    private void Walk(ReadOnlySpan<byte> file)
    {
        var offset = 0;
        uint serial = 0;
        uint sequence = 0;
        var midPacket = false;
        var ended = false;
        long lastGranule = 0;
        var lastPage = 0;
        var headers = new List<(int Offset, byte[] Bytes)>(3);
        var packet = new List<byte>();
        var packetStart = 0;
        while (offset < file.Length)
        {
            if (ended) throw Fault(offset, "there is more after the page that ends the stream (only one stream per file)");
            if (file.Length - offset < PageHeaderSize) throw Fault(offset, "the file ends in the middle of a page header (it is cut off)");
            var header = file.Slice(offset, PageHeaderSize);
            if (!header[..4].SequenceEqual("OggS"u8)) throw Fault(offset, "no Ogg page starts here (\"OggS\" expected)");
            if (header[4] != 0) throw Fault(offset + 4, $"Ogg version {header[4]} is not supported (0 only)");
            var flags = header[5];
            if ((flags & ~(FlagContinued | FlagFirst | FlagLast)) != 0) throw Fault(offset + 5, $"unknown page flags 0x{flags:X2}");
            var granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            var pageSequence = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(header[22..]);
            var segments = header[26];
            // The first length check covers only the fixed 27 bytes; the segment table's length is
            // known only once byte 26 has been read.
            if (file.Length - offset < PageHeaderSize + segments) throw Fault(offset, "the file ends in the middle of a page header (it is cut off)");
            var lacing = file.Slice(offset + PageHeaderSize, segments);
            var bodySize = 0;
            foreach (var l in lacing) bodySize += l;
            var pageSize = PageHeaderSize + segments + bodySize;
            if (file.Length - offset < pageSize) throw Fault(offset, $"the page needs {pageSize} bytes but only {file.Length - offset} are left (the file is cut off)");
            // This needs the whole page, so it comes after the length check. The stream, order and
            // packet checks below then work on bytes that match their checksum.
            if (OggCrc.OfPage(file.Slice(offset, pageSize)) != checksum) throw Fault(offset + 22, "the page's checksum does not match its bytes (the file is damaged)");

            var first = offset == 0;
            if (first != ((flags & FlagFirst) != 0)) throw Fault(offset + 5, first ? "the first page does not start a stream" : "a second stream starts here (only one stream per file)");
            if (first) serial = pageSerial;
            else if (pageSerial != serial) throw Fault(offset + 14, "a page of another stream (only one stream per file)");
            if (pageSequence != sequence) throw Fault(offset + 18, $"page number {pageSequence} where {sequence} should come (a page is missing or out of order)");
            if (midPacket != ((flags & FlagContinued) != 0)) throw Fault(offset + 5, midPacket ? "the page does not go on with the packet the page before left open" : "the page goes on with a packet that the page before did not leave open");

            var body = offset + PageHeaderSize + segments;
            var at = body;
            var packetEnds = false;
            for (var i = 0; i < segments; i++)
            {
                if (headers.Count < 3)
                {
                    // Set only when the packet is still empty, so a header that runs over several
                    // pages keeps the offset of its first byte for fault messages.
                    if (packet.Count == 0) packetStart = at;
                    // Tested before the bytes are added, so the buffer never grows past the limit.
                    if (packet.Count + lacing[i] > MaxHeaderBytes) throw Fault(packetStart, "a Vorbis header packet is too large");
                    packet.AddRange(file.Slice(at, lacing[i]));
                }
                at += lacing[i];
                // A segment of 255 bytes means the packet goes on; a shorter one ends it. A
                // 600-byte packet is laced 255, 255, 90, and one of 510 bytes needs a closing 0:
                // 255, 255, 0.
                if (lacing[i] == 255) continue;
                packetEnds = true;
                if (headers.Count < 3)
                {
                    headers.Add((packetStart, [.. packet]));
                    packet.Clear();
                    CheckHeader(headers.Count - 1, headers[^1].Offset, headers[^1].Bytes, first, segments);
                }
            }
            if (first && headers.Count == 0) throw Fault(body, "the first page does not hold the Vorbis identification header");
            midPacket = segments > 0 && lacing[^1] == 255;
            if (packetEnds)
            {
                // Checked only where a packet ends, as the position means nothing on other pages.
                // Because lastGranule starts at 0, a negative position is refused here too.
                if (granule < lastGranule) throw Fault(offset + 6, $"the granule position {granule} goes back from {lastGranule}");
                lastGranule = granule;
            }
            _pages.Add((offset, packetEnds ? granule : -1));
            ended = (flags & FlagLast) != 0;
            lastPage = offset;
            sequence++;
            offset += pageSize;
        }
        if (offset == 0) throw Fault(0, "the file is empty");
        if (!ended) throw Fault(offset, "the stream stops without its last page (the file is cut off)");
        if (midPacket) throw Fault(lastPage, "the last page leaves a packet open");
        if (headers.Count < 3) throw Fault(lastPage, "the stream ends before its three Vorbis header packets");
        // Must follow the header count check, as SampleRate is 0 until the identification header
        // is read. The product is taken as long, and the limit, at most 300 * 192000 = 57,600,000
        // frames, makes the cast to int below exact.
        if (lastGranule > (long)SoundFileLimits.MaxSeconds * SampleRate)
        {
            throw Fault(lastPage + 6, $"the sound would last {lastGranule / (double)SampleRate:0.#} s (at most {SoundFileLimits.MaxSeconds} s)");
        }
        Frames = (int)lastGranule;
    }

    private void CheckHeader(int index, int offset, byte[] packet, bool onFirstPage, int segmentsOnFirstPage)
    {
        byte type = index switch { 0 => 1, 1 => 3, _ => 5 };
        var what = index switch { 0 => "identification", 1 => "comment", _ => "setup" };
        if (packet.Length < 7 || packet[0] != type || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8))
        {
            throw Fault(offset, $"the Vorbis {what} header is missing here (this is not an Ogg Vorbis file)");
        }
        // The comment and setup headers are checked only for their type byte and signature.
        if (index != 0) return;
        // The fixed length keeps the indexes up to 29 in range, and a packet held in one segment
        // makes offset + n the true file position in the faults below.
        if (!onFirstPage || segmentsOnFirstPage != 1 || packet.Length != IdentificationSize)
        {
            throw Fault(offset, "the Vorbis identification header must be alone on the first page, 30 bytes long");
        }
        var version = BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(7));
        if (version != 0) throw Fault(offset + 7, $"Vorbis version {version} is not supported (0 only)");
        Channels = packet[11];
        if (Channels is not (1 or 2)) throw Fault(offset + 11, $"Ogg Vorbis files with {Channels} channels are not supported (mono or stereo only)");
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(12));
        // Compared while still unsigned, so a huge value is refused before the cast to int.
        if (rate is < SoundFileLimits.MinRate or > SoundFileLimits.MaxRate)
        {
            throw Fault(offset + 12, $"an Ogg Vorbis sample rate of {rate} Hz (from {SoundFileLimits.MinRate} to {SoundFileLimits.MaxRate})");
        }
        SampleRate = (int)rate;
        // One byte holds both exponents, the small block in the low four bits: 0xB8 gives 8 and
        // 11, blocks of 256 and 2048 samples.
        var small = packet[28] & 0x0F;
        var large = packet[28] >> 4;
        if (small is < 6 or > 13 || large is < 6 or > 13 || small > large) throw Fault(offset + 28, $"Vorbis block sizes 2^{small} and 2^{large} are not valid");
        if ((packet[29] & 1) == 0) throw Fault(offset + 29, "the Vorbis identification header has no framing bit");
    }

    /// <summary>
    /// Capitalises the message and adds the full stop, so callers pass a non-empty text without
    /// either: "the file is empty" at 0 becomes "byte 0: The file is empty."
    /// </summary>
    internal static InvalidDataException Fault(long offset, string message) =>
        new($"byte {offset}: {char.ToUpperInvariant(message[0])}{message[1..]}.");
}
