namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Decoded sound, held as float samples at the mixer's rate so that playback never resamples.
/// Mono stays mono (half the memory; the mixer sends it to both sides); stereo is interleaved.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 or 2.</summary>
    public int Channels { get; }

    /// <summary>The rate of the samples as held: always <see cref="AudioSystem.SampleRate"/>.</summary>
    public int Frequency => AudioSystem.SampleRate;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)AudioSystem.SampleRate;

    /// <summary>Interleaved samples at the mixer rate.</summary>
    internal float[] Samples { get; }

    /// <summary>Reads the held samples (interleaved when stereo).</summary>
    public ReadOnlySpan<float> Data => Samples;

    /// <summary>Makes a clip from interleaved samples at any rate; other rates are resampled now.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        var samples = frequency == AudioSystem.SampleRate
            ? interleaved.ToArray()
            : Resampler.Resample(interleaved, channels, frequency, AudioSystem.SampleRate);
        return new AudioClip(name, samples, channels);
    }

    /// <summary>Decodes a WAV or Ogg Vorbis stream, told apart by its first bytes.</summary>
    public static AudioClip Decode(string name, Stream stream)
    {
        var data = ReadAll(stream);
        if (data.Length < 4) throw new InvalidDataException($"byte {data.Length}: The sound file is empty or too short.");
        var magic = data.AsSpan(0, 4);
        if (magic.SequenceEqual("RIFF"u8) || magic.SequenceEqual("RIFX"u8))
        {
            var wave = WaveDecoder.Decode(data);
            return Create(name, wave.Samples, wave.Channels, wave.SampleRate);
        }
        if (magic.SequenceEqual("OggS"u8))
        {
            var vorbis = VorbisDecoder.Decode(data);
            return Create(name, vorbis.Samples, vorbis.Channels, vorbis.SampleRate);
        }
        throw new InvalidDataException("byte 0: The sound file is neither WAV nor Ogg Vorbis (it starts with neither \"RIFF\" nor \"OggS\").");
    }

    /// <summary>Decodes a file; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Decode(Path.GetFileNameWithoutExtension(path), stream);
    }

    /// <summary>Decodes a sound content file; a fault names the file and the byte.</summary>
    public static AudioClip Load(string contentPath, string fullPath)
    {
        try
        {
            return Load(fullPath);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{Content.ContentLibrary.FilePart(contentPath)}: {ex.Message}", ex);
        }
    }

    private static byte[] ReadAll(Stream stream)
    {
        if (stream is MemoryStream ms && ms.Position == 0) return ms.ToArray();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
