/*
 * Turns a track's float samples into dithered 16-bit values in memory, then writes a 44-byte
 * header and the data in one go. One generator serves the whole file, so the same track and seed
 * give the same bytes.
 */
using System.Buffers.Binary;
using SoundMaker.Dsp;

namespace SoundMaker.Output;

/// <summary>Writes 16-bit PCM WAV, mono or stereo, with triangular dither (so quiet fades stay smooth).</summary>
public static class WaveWriter
{
    public static void Write(string path, Track track, bool stereo, ulong ditherSeed)
    {
        var channels = stereo ? 2 : 1;
        var data = new byte[track.Frames * channels * 2];
        var rng = new Rng(ditherSeed);
        for (var i = 0; i < track.Frames; i++)
        {
            if (stereo)
            {
                Put(data, 2 * i, track.Left[i], rng);
                Put(data, 2 * i + 1, track.Right[i], rng);
            }
            else
            {
                // Mono is the average of both sides, which can't exceed the louder one.
                Put(data, i, (track.Left[i] + track.Right[i]) * 0.5f, rng);
            }
        }
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), track.Rate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), track.Rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), data.Length);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write(header);
        file.Write(data);
    }

    /// <summary>
    /// The index counts 16-bit samples, not bytes or frames; stereo callers interleave left and
    /// right.
    /// </summary>
    private static void Put(byte[] data, int index, float sample, Rng rng)
    {
        var dither = (rng.Uniform() - rng.Uniform()); // one step peak-to-peak each way
        // Clamping comes after the dither and before the cast, so an overload flattens at the
        // limit instead of wrapping to the opposite sign.
        var value = Math.Clamp(Math.Round(sample * 32767.0 + dither), -32768, 32767);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(index * 2), (short)value);
    }
}
