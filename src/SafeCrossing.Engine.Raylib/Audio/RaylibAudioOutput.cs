using Raylib_cs;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using RaylibApi = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's mixed output on the sound device through one 48 kHz float stereo stream.
/// The device double-buffers blocks of <see cref="BlockFrames"/> (about 21 ms each) and at most
/// four more blocks wait in the engine's ring, so sound lags the picture by roughly 60 to 90 ms.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int BlockFrames = 1024;

    private readonly OutputFeed _feed;
    private readonly float[] _block = new float[BlockFrames * AudioSystem.OutputChannels];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioSystem audio, AudioStream stream)
    {
        _stream = stream;
        _feed = new OutputFeed(audio, BlockFrames);
    }

    /// <summary>Times the device got silence because the engine had not mixed enough.</summary>
    public long Underruns => _feed.Underruns;

    /// <summary>Mixed frames thrown away because too many were waiting.</summary>
    public long DroppedFrames => _feed.DroppedFrames;

    /// <summary>
    /// Opens the default sound device; without one it says so once and returns null, and the
    /// game runs silently. Raylib's own trace is held to errors while the device is probed (it
    /// would repeat the warning) and set to <paramref name="traceLevelAfter"/> afterwards.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(AudioSystem audio, TraceLogLevel traceLevelAfter = TraceLogLevel.Warning)
    {
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrorSilencer.Silence()) RaylibApi.InitAudioDevice();
        RaylibApi.SetTraceLogLevel(traceLevelAfter);
        if (!RaylibApi.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silently.");
            return null;
        }
        RaylibApi.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = RaylibApi.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.OutputChannels);
        if (!RaylibApi.IsAudioStreamValid(stream))
        {
            RaylibApi.CloseAudioDevice();
            Log.Warning("No audio device: the game runs silently.");
            return null;
        }
        // What was mixed before the device existed is stale.
        audio.DiscardOutput(audio.BufferedFrames);
        var output = new RaylibAudioOutput(audio, stream);
        RaylibApi.PlayAudioStream(stream);
        return output;
    }

    /// <summary>Hands the device every block it has room for; call after each engine step.</summary>
    public void Pump()
    {
        if (_disposed) return;
        while (RaylibApi.IsAudioStreamProcessed(_stream))
        {
            _feed.Fill(_block);
            fixed (float* samples = _block) RaylibApi.UpdateAudioStream(_stream, samples, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RaylibApi.StopAudioStream(_stream);
        RaylibApi.UnloadAudioStream(_stream);
        _stream = default;
        RaylibApi.CloseAudioDevice();
    }
}
