using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SafeCrossing.Engine.Content;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// The software mixer. At the end of every frame it mixes exactly the sample frames that the
/// frame's real time stands for (fractions carry over), so playback positions, the ends of
/// clips and snapshot transitions are the same with or without a sound device. The result, 48 kHz
/// interleaved stereo floats, waits in an output ring until a device drains it.
/// </summary>
/// <remarks>
/// Levels are worked out once per block of at most <see cref="BlockFrames"/> frames; a source
/// whose level differs from the last block's ramps to it linearly over <see cref="RampFrames"/>
/// frames. Sources start from silence and cut-off sounds fade out over the same ramp. The sum
/// passes a peak limiter that is transparent below full scale. Mixing allocates nothing.
/// <para>
/// Sources placed in the world (<see cref="AudioSource.SpatialBlend"/> above 0) are heard from
/// the main camera, the listener (in the headset view, the head). Once a frame, before mixing,
/// each playing source's level in each ear is worked out from where it and the listener stand;
/// the frame's blocks then move from the last frame's levels to these a step at a time, so a
/// moving source glides instead of jumping once a frame. Without a main camera every source is
/// heard flat.
/// </para>
/// </remarks>
public sealed class AudioSystem
{
    public const int SampleRate = 48000;
    public const int OutputChannels = 2;

    /// <summary>Length of every level ramp: 5 ms.</summary>
    public const int RampFrames = 240;

    /// <summary>Levels and transitions are updated at least this often (about 5 ms).</summary>
    public const int BlockFrames = 256;

    private const int MaxTails = 32;
    private const float LimiterCeiling = 1f;

    private readonly List<AudioSource> _voices = [];
    private readonly List<AudioMixer> _transitioning = [];
    private readonly List<AudioMixer> _mixers = [];
    private readonly List<AudioClip> _decoding = [];
    private readonly VoiceTail[] _tails = new VoiceTail[MaxTails];
    private readonly float[] _block = new float[BlockFrames * OutputChannels];
    private readonly AudioRing _ring = new(SampleRate);
    private readonly float _limiterRelease = 1f - MathF.Exp(-1f / (0.08f * SampleRate));
    private int _tailCount;
    private double _frameCarry;
    private float _limiterGain = 1f;

    internal AudioSystem(GameEngine engine)
    {
        Engine = engine;
        var content = engine.Content;
        content.RegisterLoader(".wav", (_, path, full) => Decoding(AudioClip.Load(path, full)));
        content.RegisterLoader(".ogg", (_, path, full) => Decoding(AudioClip.Load(path, full)));
        content.RegisterLoader(".mixer.json", (_, path, full) =>
        {
            if (path.Contains('#')) throw new InvalidDataException("A path with a '#part' names a group or a snapshot, not the mixer.");
            return AddMixer(new AudioMixer(this, path, MixerFile.Parse(ContentFile.Read(path, full))));
        });
        content.RegisterLoader(".mixer.json", (lib, path, _) =>
        {
            var (mixer, part) = MixerOf(lib, path, "group");
            return mixer.FindGroup(part) ?? throw new InvalidDataException($"The mixer has no group '{part}'.");
        });
        content.RegisterLoader(".mixer.json", (lib, path, _) =>
        {
            var (mixer, part) = MixerOf(lib, path, "snapshot");
            return mixer.FindSnapshot(part) ?? throw new InvalidDataException($"The mixer has no snapshot '{part}'.");
        });
    }

    internal GameEngine Engine { get; }

    /// <summary>Clips from the content folder still decoding on worker threads.</summary>
    public int DecodingCount => _decoding.Count;

    /// <summary>Waits for every clip still decoding; a scene load does this before the scene wakes, so its sounds are ready and their faults logged.</summary>
    public void FinishDecoding()
    {
        foreach (var clip in _decoding) clip.FinishDecoding();
        _decoding.Clear();
    }

    private AudioClip Decoding(AudioClip clip)
    {
        // Clips used before a load ends have already waited; they need no keeping.
        _decoding.RemoveAll(c => !c.IsDecoding);
        _decoding.Add(clip);
        return clip;
    }

    /// <summary>The mixer whose master group takes sources that name no group: the first one made, unless set.</summary>
    public AudioMixer? DefaultMixer { get; set; }

    public IReadOnlyList<AudioMixer> Mixers => _mixers;

    /// <summary>While paused the mixer puts out silence and no source advances (the application is in the background).</summary>
    public bool Paused { get; set; }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Sample frames put out since the engine started (silent ones while paused included).</summary>
    public long MixedFrames { get; private set; }

    /// <summary>
    /// No device hears the output (the window found none): sources still advance, ramp and end
    /// as the frames go by, but no sample is mixed and nothing is buffered.
    /// </summary>
    public bool Unheard { get; set; }

    /// <summary>Mixed frames waiting to be read.</summary>
    public int BufferedFrames => _ring.Count;

    /// <summary>Frames the output ring holds before the oldest give way (one second by default).</summary>
    public int OutputCapacityFrames
    {
        get => _ring.CapacityFrames;
        set => _ring.Resize(value);
    }

    /// <summary>Frames that were mixed but dropped unread, because the ring was full or the reader discarded them.</summary>
    public long DroppedFrames => _ring.DroppedFrames;

    /// <summary>Builds a mixer from the text of a mixer file; it is the default mixer if it is the first.</summary>
    public AudioMixer CreateMixer(string name, string json) =>
        AddMixer(new AudioMixer(this, name, MixerFile.Parse(ContentFile.Parse(ContentLibrary.FilePart(name), json))));

    private AudioMixer AddMixer(AudioMixer mixer)
    {
        _mixers.Add(mixer);
        DefaultMixer ??= mixer;
        return mixer;
    }

    /// <summary>Takes up to destination.Length / 2 of the oldest mixed frames; returns how many it took.</summary>
    public int ReadOutput(Span<float> destination) => _ring.Read(destination);

    /// <summary>Throws away the oldest mixed frames (a reader that fell behind).</summary>
    public void DiscardOutput(int frames) => _ring.Discard(frames);

    /// <summary>
    /// Mixes destination.Length / 2 frames straight into the buffer, advancing every source as
    /// that much real time would; for offline rendering and tests. The output ring is not touched.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / OutputChannels;
        if (frames > 0) PlaceVoices();
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(BlockFrames, frames - done);
            done += n;
            MixBlock(interleavedStereo.Slice((done - n) * OutputChannels, n * OutputChannels), done / (float)frames);
        }
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime; // sound runs in real time
        _frameCarry += Math.Max(0f, unscaledDeltaTime) * (double)SampleRate;
        var frames = (int)_frameCarry;
        _frameCarry -= frames;
        if (frames > 0) PlaceVoices();
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(BlockFrames, frames - done);
            done += n;
            var block = _block.AsSpan(0, n * OutputChannels);
            MixBlock(block, done / (float)frames);
            if (!Unheard) _ring.Write(block);
        }
    }

    /// <summary>Works out, for every playing source, its level in each ear where it stands now.</summary>
    private void PlaceVoices()
    {
        var camera = Engine.Rendering.MainCamera;
        var listener = camera?.Transform;
        var at = listener?.Position ?? default;
        var right = listener?.Right ?? Vector3.UnitX;
        foreach (var source in _voices)
        {
            var placed = listener is not null && source.SpatialBlend > 0f
                ? SpatialGains.For(source.SpatialBlend, source.MinDistance, source.MaxDistance, source.Transform.Position, at, right)
                : StereoGain.Unity;
            source.PlacedFrom = source.Placed ? source.PlacedTo : placed;
            source.PlacedTo = placed;
            source.Placed = true;
        }
    }

    /// <summary>Mixes one block; <paramref name="along"/> is how far through the frame's move of placed sources its end lies (0 to 1).</summary>
    private void MixBlock(Span<float> output, float along)
    {
        if (!Unheard) output.Clear();
        var frames = output.Length / OutputChannels;
        MixedFrames += frames;
        if (Paused) return;

        var fallback = DefaultMixer?.Master;
        for (var i = 0; i < _voices.Count;)
        {
            var source = _voices[i];
            if (MixVoice(source, output, fallback, along, Unheard))
            {
                i++;
                continue;
            }
            RemoveVoice(source);
            source.Finish();
        }
        MixTails(output);
        if (!Unheard) Limit(output);

        for (var i = _transitioning.Count - 1; i >= 0; i--)
        {
            if (!_transitioning[i].AdvanceTransition(frames)) _transitioning.RemoveAt(i);
        }
    }

    /// <summary>Mixes one source into the block; false when a clip that does not loop has ended.</summary>
    private static bool MixVoice(AudioSource source, Span<float> output, AudioMixerGroup? fallback, float along, bool unheard)
    {
        var clip = source.Clip;
        if (clip is null || clip.Frames == 0) return false;
        var group = source.OutputGroup ?? fallback;
        var level = source.Mute ? 0f : source.Volume * (group?.EffectiveGain ?? 1f);
        var target = StereoGain.Lerp(source.PlacedFrom, source.PlacedTo, along) * level;
        if (target != source.RampTarget)
        {
            source.RampTarget = target;
            source.RampLeft = RampFrames;
            source.RampStep = (target - source.Gain) / RampFrames;
        }

        var frames = output.Length / OutputChannels;
        for (var done = 0; done < frames;)
        {
            var chunk = Math.Min(frames - done, clip.Frames - source.Position);
            if (unheard) Ramp(chunk, ref source.Gain, ref source.RampLeft, source.RampStep, source.RampTarget);
            else MixChunk(clip, source.Position, output.Slice(done * OutputChannels, chunk * OutputChannels),
                ref source.Gain, ref source.RampLeft, source.RampStep, source.RampTarget);
            source.Position += chunk;
            done += chunk;
            if (source.Position < clip.Frames) continue;
            if (!source.Loop) return false;
            source.Position = 0;
        }
        return true;
    }

    private void MixTails(Span<float> output)
    {
        var frames = output.Length / OutputChannels;
        for (var i = 0; i < _tailCount;)
        {
            ref var tail = ref _tails[i];
            var clip = tail.Clip!;
            var done = 0;
            while (done < frames && tail.FramesLeft > 0)
            {
                var chunk = Math.Min(Math.Min(frames - done, clip.Frames - tail.Position), tail.FramesLeft);
                var ramp = tail.FramesLeft;
                if (Unheard) Ramp(chunk, ref tail.Gain, ref ramp, tail.Step, default);
                else MixChunk(clip, tail.Position, output.Slice(done * OutputChannels, chunk * OutputChannels), ref tail.Gain, ref ramp, tail.Step, default);
                tail.FramesLeft -= chunk;
                tail.Position += chunk;
                done += chunk;
                if (tail.Position < clip.Frames) continue;
                if (!tail.Loop) tail.FramesLeft = 0;
                tail.Position = 0;
            }
            if (tail.FramesLeft > 0)
            {
                i++;
                continue;
            }
            _tails[i] = _tails[--_tailCount];
            _tails[_tailCount] = default;
        }
    }

    /// <summary>What mixing <paramref name="frames"/> frames does to the ears' levels, without the mixing.</summary>
    private static void Ramp(int frames, ref StereoGain gain, ref int rampLeft, StereoGain step, StereoGain target)
    {
        var ramped = Math.Min(frames, rampLeft);
        if (ramped == 0) return;
        gain = ramped == rampLeft ? target : new StereoGain(gain.Left + step.Left * ramped, gain.Right + step.Right * ramped);
        rampLeft -= ramped;
    }

    /// <summary>Adds clip frames from <paramref name="position"/> into the output, ramping the ears' levels while a ramp is left.</summary>
    private static void MixChunk(AudioClip clip, int position, Span<float> output, ref StereoGain gain, ref int rampLeft, StereoGain step, StereoGain target)
    {
        var frames = output.Length / OutputChannels;
        var samples = clip.Samples;
        var ramped = Math.Min(frames, rampLeft);
        if (ramped == 0 && gain.IsSilent) return;
        var left = gain.Left;
        var right = gain.Right;
        if (clip.Channels == 1)
        {
            var mono = samples.AsSpan(position, frames);
            for (var i = 0; i < ramped; i++)
            {
                left += step.Left;
                right += step.Right;
                var s = mono[i];
                output[2 * i] += s * left;
                output[2 * i + 1] += s * right;
            }
            if (ramped == rampLeft) (left, right) = (target.Left, target.Right);
            ref var src = ref MemoryMarshal.GetReference(mono);
            ref var dst = ref MemoryMarshal.GetReference(output);
            for (var i = ramped; i < frames; i++)
            {
                var s = Unsafe.Add(ref src, i);
                Unsafe.Add(ref dst, 2 * i) += s * left;
                Unsafe.Add(ref dst, 2 * i + 1) += s * right;
            }
        }
        else
        {
            var stereo = samples.AsSpan(position * 2, frames * 2);
            for (var i = 0; i < ramped; i++)
            {
                left += step.Left;
                right += step.Right;
                output[2 * i] += stereo[2 * i] * left;
                output[2 * i + 1] += stereo[2 * i + 1] * right;
            }
            if (ramped == rampLeft) (left, right) = (target.Left, target.Right);
            AddScaled(stereo[(2 * ramped)..], output[(2 * ramped)..], left, right);
        }
        rampLeft -= ramped;
        gain = new StereoGain(left, right);
    }

    /// <summary>Interleaved output += input * (left, right), a vector at a time; both spans start on a left sample.</summary>
    private static void AddScaled(ReadOnlySpan<float> input, Span<float> output, float left, float right)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            Span<float> pattern = stackalloc float[Vector<float>.Count];
            for (var k = 0; k < pattern.Length; k += 2) (pattern[k], pattern[k + 1]) = (left, right);
            var g = new Vector<float>(pattern);
            var inputs = MemoryMarshal.Cast<float, Vector<float>>(input);
            var outputs = MemoryMarshal.Cast<float, Vector<float>>(output);
            for (var v = 0; v < inputs.Length; v++) outputs[v] += inputs[v] * g;
            i = inputs.Length * Vector<float>.Count;
        }
        for (; i < input.Length; i += 2)
        {
            output[i] += input[i] * left;
            output[i + 1] += input[i + 1] * right;
        }
    }

    /// <summary>Instant attack, smooth release: leaves anything under full scale untouched.</summary>
    private void Limit(Span<float> output)
    {
        var gain = _limiterGain;
        if (gain == 1f)
        {
            var peak = 0f;
            foreach (var s in output) peak = Math.Max(peak, Math.Abs(s));
            if (peak <= LimiterCeiling) return;
        }
        for (var i = 0; i < output.Length; i += 2)
        {
            var peak = Math.Max(Math.Abs(output[i]), Math.Abs(output[i + 1]));
            var needed = peak > LimiterCeiling ? LimiterCeiling / peak : 1f;
            gain = needed < gain ? needed : gain + (1f - gain) * _limiterRelease;
            if (gain > 0.99999f) gain = 1f;
            output[i] = Math.Clamp(output[i] * gain, -LimiterCeiling, LimiterCeiling);
            output[i + 1] = Math.Clamp(output[i + 1] * gain, -LimiterCeiling, LimiterCeiling);
        }
        _limiterGain = gain;
    }

    internal void AddVoice(AudioSource source)
    {
        if (source.VoiceIndex >= 0) return;
        source.VoiceIndex = _voices.Count;
        _voices.Add(source);
    }

    internal void RemoveVoice(AudioSource source)
    {
        var index = source.VoiceIndex;
        if (index < 0) return;
        var last = _voices.Count - 1;
        if (index != last)
        {
            _voices[index] = _voices[last];
            _voices[index].VoiceIndex = index;
        }
        _voices.RemoveAt(last);
        source.VoiceIndex = -1;
    }

    /// <summary>Lets the sound of a source that is about to stop, pause or jump die away over one ramp.</summary>
    internal void CutOff(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.Frames == 0 || (source.Gain.IsSilent && source.RampLeft == 0)) return;
        if (source.Position >= clip.Frames) return;
        var slot = _tailCount < MaxTails ? _tailCount++ : QuietestTail();
        _tails[slot] = new VoiceTail
        {
            Clip = clip,
            Position = source.Position,
            Loop = source.Loop,
            Gain = source.Gain,
            Step = (default(StereoGain) - source.Gain) / RampFrames,
            FramesLeft = RampFrames,
        };
    }

    private int QuietestTail()
    {
        var best = 0;
        for (var i = 1; i < _tailCount; i++)
        {
            if (_tails[i].FramesLeft < _tails[best].FramesLeft) best = i;
        }
        return best;
    }

    internal void AddTransitioning(AudioMixer mixer)
    {
        if (!_transitioning.Contains(mixer)) _transitioning.Add(mixer);
    }

    internal void RemoveTransitioning(AudioMixer mixer) => _transitioning.Remove(mixer);

    private static (AudioMixer Mixer, string Part) MixerOf(ContentLibrary library, string path, string kind)
    {
        var hash = path.IndexOf('#');
        if (hash < 0 || hash == path.Length - 1) throw new InvalidDataException($"The path names no {kind}: add '#Name' after the mixer file.");
        var file = path[..hash];
        if (!library.TryLoad(file, typeof(AudioMixer), out var mixer, out var error)) throw new InvalidDataException(error);
        return ((AudioMixer)mixer!, path[(hash + 1)..]);
    }
}
