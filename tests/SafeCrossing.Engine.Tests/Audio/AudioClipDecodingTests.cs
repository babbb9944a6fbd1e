/*
 * Checks how sound files become clips: sample values, channel and frame counts, resampling to
 * 48000 Hz, and the messages for files that cannot be read. The WAV tests build their input with
 * Wav, which encodes float samples into the chosen format, then pass the bytes to AudioClip.Decode
 * or write them to a temporary folder for the content library. The resampling test gives raw
 * samples to AudioClip.Create. The Ogg test reads a fixture and judges it by Crossings and Peak,
 * since lossy audio cannot be compared sample by sample.
 */
using System.Buffers.Binary;
using SafeCrossing.Engine.Audio;

namespace SafeCrossing.Engine.Tests.Audio;

public class AudioClipDecodingTests
{
    /// <summary>
    /// Each value is a whole number of steps even at 8 bits (0.75 * 128 + 128 = 224), so the result
    /// can be compared without a tolerance. +1 is left out because the integer formats cannot hold
    /// it.
    /// </summary>
    private static readonly float[] Values = [0f, 0.5f, -0.5f, -1f, 0.25f, 0.75f];

    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 16, 1)]
    [InlineData(1, 24, 2)]
    [InlineData(1, 32, 1)]
    [InlineData(3, 32, 2)]
    [InlineData(3, 64, 1)]
    [InlineData(0xFFFE, 16, 2)]
    [InlineData(0xFFFE, 24, 1)]
    public void WavSamplesDecodeExactly(int format, int bits, int channels)
    {
        var wav = Wav(format, bits, channels, AudioSystem.SampleRate, Values);

        var clip = AudioClip.Decode("test", new MemoryStream(wav));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Values.Length / channels, clip.Frames);
        Assert.Equal(Values, clip.Data.ToArray());
    }

    [Theory]
    [InlineData("not riff", "byte 0: The sound file is neither WAV nor Ogg Vorbis")]
    [InlineData("3 channels", "3 channels are not supported")]
    [InlineData("12 bits", "12 bits is not supported")]
    [InlineData("no data", "has no data")]
    [InlineData("not a number", "byte 68: A WAV sample is not a number")]
    public void BrokenWavFilesSayWhy(string fault, string message)
    {
        // "no data" takes the default case: 36 bytes hold the 12-byte RIFF header and the 24-byte
        // fmt chunk, so the file ends before its data chunk. For "not a number" the samples start
        // at byte 56 (36, then 12 for the padded LIST chunk and 8 for the data header), which puts
        // the infinity at 56 + 3 * 4 = 68.
        var wav = fault switch
        {
            "not riff" => "JUNKJUNKJUNK"u8.ToArray(),
            "3 channels" => Wav(1, 16, 3, 48000, [0f, 0f, 0f]),
            "12 bits" => Wav(1, 16, 1, 48000, [0f], bitsInHeader: 12),
            "not a number" => Wav(3, 32, 2, 48000, [0f, 0f, 0f, float.PositiveInfinity]),
            _ => Wav(1, 16, 1, 48000, [0f])[..36],
        };

        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bad", new MemoryStream(wav)));
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    [InlineData(32000)]
    [InlineData(11025)]
    [InlineData(96000)]
    [InlineData(44101)]
    public void OtherRatesAreResampledCleanly(int rate)
    {
        const double tone = 1000;
        // A tenth of a second, rounded down: 11025 Hz gives 1102 samples, which become
        // ceil(4797.8) = 4798 frames.
        var input = Enumerable.Range(0, rate / 10).Select(i => (float)(0.8 * Math.Sin(2 * Math.PI * tone * i / rate))).ToArray();

        var clip = AudioClip.Create("tone", input, 1, rate);

        Assert.Equal((int)Math.Ceiling(input.Length * 48000.0 / rate), clip.Frames);
        Assert.Equal(0.1f, clip.Length, 3);
        var worst = 0.0;
        // Leaves out 100 frames at each end, where the resampler has input on only one side.
        for (var j = 100; j < clip.Frames - 100; j++)
        {
            worst = Math.Max(worst, Math.Abs(clip.Data[j] - 0.8 * Math.Sin(2 * Math.PI * tone * j / 48000)));
        }
        Assert.True(worst < 5e-4, $"off by {worst}");
    }

    [Fact]
    public void OggVorbisDecodesThroughTheContentLibrary()
    {
        var rig = new AudioRig(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures"));

        var clip = rig.Engine.Content.Load<AudioClip>("two-tones.ogg")!;

        Assert.Equal("two-tones", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(0.25f, clip.Length, 3);
        Assert.Same(clip, rig.Engine.Content.Load<AudioClip>("two-tones.ogg"));
        // 440 Hz left, 660 Hz right, at half amplitude.
        Assert.Equal(440 * 0.25 * 2, Crossings(clip, 0), 4.0);
        Assert.Equal(660 * 0.25 * 2, Crossings(clip, 1), 4.0);
        Assert.InRange(Peak(clip), 0.45f, 0.6f);
    }

    [Fact]
    public void WavFilesLoadThroughTheContentLibrary()
    {
        var root = Directory.CreateTempSubdirectory("clips").FullName;
        // 2205 frames at 22050 Hz last 0.1 s, hence 4800 frames after resampling.
        File.WriteAllBytes(Path.Combine(root, "click.wav"), Wav(1, 16, 1, 22050, new float[2205]));
        var rig = new AudioRig(root);

        var clip = rig.Engine.Content.Load<AudioClip>("click.wav")!;

        Assert.Equal("click", clip.Name);
        Assert.Equal(4800, clip.Frames);
    }

    /// <summary>
    /// Counts sign changes between neighbouring frames of one channel, two per cycle. The index
    /// assumes interleaved stereo. A sample of exactly zero has a sign of its own, so a crossing
    /// that lands on one counts twice.
    /// </summary>
    private static int Crossings(AudioClip clip, int channel)
    {
        var count = 0;
        for (var f = 1; f < clip.Frames; f++)
        {
            if (Math.Sign(clip.Data[(f - 1) * 2 + channel]) != Math.Sign(clip.Data[f * 2 + channel])) count++;
        }
        return count;
    }

    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>A WAV file with a stray odd-sized chunk before the data, as some editors write.</summary>
    internal static byte[] Wav(int format, int bits, int channels, int rate, float[] samples, int? bitsInHeader = null)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[samples.Length * bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPerSample);
            var v = samples[i];
            var isFloat = format == 3;
            switch (bits)
            {
                // Eight-bit WAV samples are unsigned with silence at 128, unlike the wider, signed
                // formats. The clamp keeps +1, which would become 256, inside the byte.
                case 8: s[0] = (byte)Math.Clamp(v * 128 + 128, 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(v * 32768, short.MinValue, short.MaxValue)); break;
                case 24:
                    var i24 = (int)Math.Clamp(v * 8388608, -8388608, 8388607);
                    s[0] = (byte)i24; s[1] = (byte)(i24 >> 8); s[2] = (byte)(i24 >> 16);
                    break;
                case 32 when isFloat: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                // Scales in double because a float cannot hold int.MaxValue exactly.
                case 32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(v * 2147483648.0, int.MinValue, int.MaxValue)); break;
                default: BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
            }
        }
        var extensible = format == 0xFFFE;
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)(bitsInHeader ?? bits));
        if (extensible)
        {
            // The number of bytes after this field: 18 + 22 = 40.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), 1); // the sub-format GUID starts with the PCM tag
        }
        using var file = new MemoryStream();
        void Chunk(string id, byte[] body)
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            file.Write(size);
            file.Write(body);
            // Chunks start on even offsets, so an odd body gets a pad byte that its size field
            // does not count: LIST says 3 but takes up 4.
            if (body.Length % 2 == 1) file.WriteByte(0);
        }
        file.Write("RIFF\0\0\0\0WAVE"u8);
        Chunk("fmt ", fmt);
        Chunk("LIST", [1, 2, 3]);
        Chunk("data", data);
        var bytes = file.ToArray();
        // The RIFF size leaves out the first 8 bytes and is known only now.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
