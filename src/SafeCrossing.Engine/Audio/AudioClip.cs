using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Decoded sound, held as float samples at the mixer's rate so that playback never resamples.
/// Mono stays mono (half the memory; the mixer sends it to both sides); stereo is interleaved.
/// </summary>
/// <remarks>
/// A clip from the content folder is checked at once (its structure, format and length) and
/// decoded on a worker thread, so a scene's sounds decode side by side while the scene is built.
/// The first use of the samples waits for the decoding; a scene load waits for all of them before
/// the scene wakes, so the cost stays inside the load.
/// </remarks>
public sealed class AudioClip
{
    private readonly string? _contentPath;
    private Task<(float[] Samples, string? Fault)>? _decoding;
    private float[]? _samples;

    private AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    private AudioClip(string name, int channels, int frames, string contentPath, Task<(float[] Samples, string? Fault)> decoding)
    {
        Name = name;
        Channels = channels;
        Frames = frames;
        _contentPath = contentPath;
        _decoding = decoding;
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

    /// <summary>True while the samples are still being decoded.</summary>
    public bool IsDecoding => _samples is null;

    /// <summary>Interleaved samples at the mixer rate.</summary>
    internal float[] Samples => _samples ?? FinishDecoding();

    /// <summary>Reads the held samples (interleaved when stereo).</summary>
    public ReadOnlySpan<float> Data => Samples;

    /// <summary>Makes a clip from interleaved samples at any rate; other rates are resampled now.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name, ToMixerRate(interleaved, channels, frequency), channels);
    }

    /// <summary>Decodes a WAV or Ogg Vorbis stream, told apart by its first bytes.</summary>
    public static AudioClip Decode(string name, Stream stream)
    {
        var sound = Open(ReadAll(stream));
        var decoded = sound.Decode();
        return Create(name, decoded.Samples, decoded.Channels, decoded.SampleRate);
    }

    /// <summary>Decodes a file; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Decode(Path.GetFileNameWithoutExtension(path), stream);
    }

    /// <summary>
    /// Reads a sound content file: its structure is checked now, a fault naming the file and the
    /// byte; the samples are decoded on a worker thread. Should the decoding itself fail, the
    /// clip is silent and the fault is logged when the clip is first waited for.
    /// </summary>
    public static AudioClip Load(string contentPath, string fullPath)
    {
        var file = Content.ContentLibrary.FilePart(contentPath);
        try
        {
            var sound = Open(File.ReadAllBytes(fullPath));
            var frames = Resampler.OutputFrames(sound.Frames, sound.SampleRate, AudioSystem.SampleRate);
            var decoding = Task.Run(() =>
            {
                try
                {
                    var decoded = sound.Decode();
                    return (ToMixerRate(decoded.Samples, decoded.Channels, decoded.SampleRate), (string?)null);
                }
                catch (Exception ex)
                {
                    return (new float[frames * sound.Channels], $"{file}: {ex.Message}");
                }
            });
            return new AudioClip(Path.GetFileNameWithoutExtension(fullPath), sound.Channels, frames, contentPath, decoding);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    /// <summary>Waits for the decoding, if any; a clip whose decoding failed stays silent and says why once.</summary>
    internal float[] FinishDecoding()
    {
        if (_samples is not null) return _samples;
        var (samples, fault) = _decoding!.GetAwaiter().GetResult();
        _samples = samples;
        _decoding = null;
        if (fault is not null) Log.Error($"Content: '{_contentPath}' could not be read: {fault}");
        return samples;
    }

    /// <summary>Checks a file's structure and format; the samples come when asked for.</summary>
    private static SoundFile Open(byte[] data)
    {
        if (data.Length < 4) throw new InvalidDataException($"byte {data.Length}: The sound file is empty or too short.");
        var magic = data.AsSpan(0, 4);
        if (magic.SequenceEqual("RIFF"u8) || magic.SequenceEqual("RIFX"u8))
        {
            var wave = WaveDecoder.Decode(data);
            return new SoundFile(wave.Channels, wave.SampleRate, wave.Samples.Length / wave.Channels, () => wave);
        }
        if (magic.SequenceEqual("OggS"u8))
        {
            var stream = OggVorbisStream.Read(data);
            return new SoundFile(stream.Channels, stream.SampleRate, stream.Frames, () => VorbisDecoder.Decode(data, stream));
        }
        throw new InvalidDataException("byte 0: The sound file is neither WAV nor Ogg Vorbis (it starts with neither \"RIFF\" nor \"OggS\").");
    }

    private static float[] ToMixerRate(ReadOnlySpan<float> interleaved, int channels, int frequency) =>
        frequency == AudioSystem.SampleRate ? interleaved.ToArray() : Resampler.Resample(interleaved, channels, frequency, AudioSystem.SampleRate);

    private static byte[] ReadAll(Stream stream)
    {
        if (stream is MemoryStream ms && ms.Position == 0) return ms.ToArray();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
