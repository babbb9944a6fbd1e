/*
 * Turns the bytes of a RIFF WAVE file into interleaved float samples. Decode checks the header,
 * then walks the chunks in file order, keeping the fields of the format chunk until it meets the
 * first data chunk. It hands both to Convert, which checks the format and scales each sample. The
 * format must therefore come before the data. Failed checks throw InvalidDataException with the
 * byte offset of the fault.
 */
using System.Buffers.Binary;

namespace SafeCrossing.Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, mono or stereo.</summary>
internal static class WaveDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MinRate = SoundFileLimits.MinRate;
    private const int MaxRate = SoundFileLimits.MaxRate;

    public static DecodedSound Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Fault(0, "Not a little-endian RIFF WAVE file.");
        }
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var rate = 0;
        var haveFormat = false;
        var formatAt = 0;
        var offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            // Writers that stream sometimes leave the size open; take what is there.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw Fault(offset, "The WAV format chunk is too short.");
                formatAt = offset;
                var fmt = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (available < 26) throw Fault(offset, "The WAV extensible format chunk is too short.");
                    // The extensible layout keeps the actual format code in the first two bytes of
                    // the sub-format GUID, at byte 24, hence the minimum of 26.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Fault(offset, "The WAV data comes before its format.");
                return Convert(file.Slice(body, available), format, channels, rate, bits, blockAlign, formatAt, body);
            }
            // Chunks are padded to an even length that their size leaves out: a body of 5 bytes
            // takes 6. Unknown chunks are skipped here too.
            offset = body + available + (available & 1);
        }
        throw Fault(file.Length, haveFormat ? "The WAV file has no data." : "The WAV file has no format.");
    }

    private static DecodedSound Convert(ReadOnlySpan<byte> data, ushort format, int channels, int rate, int bits, int blockAlign, int formatAt, int dataAt)
    {
        if (channels is not (1 or 2)) throw Fault(formatAt, $"WAV files with {channels} channels are not supported (mono or stereo only).");
        if (rate is < MinRate or > MaxRate) throw Fault(formatAt, $"A WAV sample rate of {rate} Hz (from {MinRate} to {MaxRate}).");
        var bytesPerSample = bits / 8;
        var valid = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!valid || bits % 8 != 0) throw Fault(formatAt, $"WAV format {format} with {bits} bits is not supported.");
        // A block size too small for one frame is raised, so a 0 in 16-bit stereo becomes 4; this
        // also keeps the next division from being by zero. A larger one is kept, and its extra
        // bytes are skipped.
        if (blockAlign < bytesPerSample * channels) blockAlign = bytesPerSample * channels;
        // Rounds down, so an incomplete last frame is dropped: 10 bytes in blocks of 4 give 2
        // frames.
        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                var s = data.Slice(f * blockAlign + c * bytesPerSample, bytesPerSample);
                // Integers are divided so that the lowest value becomes -1. 8-bit samples are
                // unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit shifts up and
                // back down copy the sign bit: 0xFFFFFF becomes -1, not 16777215. Floats are not
                // scaled.
                samples[f * channels + c] = (format, bits) switch
                {
                    (FormatPcm, 8) => (s[0] - 128) / 128f,
                    (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                };
            }
        }
        // Runs after the conversion, so a 64-bit value too large for a float, now infinite, is
        // refused as well.
        if (format == FormatFloat && SoundFileLimits.IndexOfNonFinite(samples) is var bad and >= 0)
        {
            // Turns the sample index back into a file offset: index 5 in 32-bit stereo with blocks
            // of 8 is frame 2, channel 1, so 20 bytes into the data.
            throw Fault(dataAt + bad / channels * blockAlign + bad % channels * bytesPerSample, "A WAV sample is not a number or infinite.");
        }
        return new DecodedSound(samples, channels, rate);
    }

    private static InvalidDataException Fault(int offset, string message) => new($"byte {offset}: {message}");
}
