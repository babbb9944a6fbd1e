using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. Playback runs in real time (the game's time scale does
/// not slow it) and is mixed at the end of each frame. Every level change, start, stop and
/// seek is ramped over <see cref="AudioSystem.RampFrames"/> so nothing clicks.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    private PlayState _state;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // The position means nothing in another clip.
            if (_state != PlayState.Stopped) Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled and active (at creation, and again after a deactivation).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source without stopping it; it goes on advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>The group that carries the sound; null plays through the master group of the default mixer.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, a pause, or the end of a clip that does not loop.</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>
    /// The playback position in seconds (0 when stopped). Setting it seeks within the clip;
    /// <see cref="Play"/> always starts from the beginning, so seek after playing.
    /// </summary>
    [NotSceneField]
    public float Time
    {
        get => Position / (float)AudioSystem.SampleRate;
        set
        {
            if (_clip is null || _state == PlayState.Stopped) return;
            var frame = float.IsFinite(value) ? (int)Math.Clamp((double)value * AudioSystem.SampleRate, 0, _clip.Frames) : 0;
            if (frame == Position) return;
            if (_state == PlayState.Playing)
            {
                Engine.Audio.CutOff(this);
                StartFromSilence();
            }
            Position = frame;
        }
    }

    // Mixer state, advanced by the audio system.
    internal int Position;
    internal float Gain;
    internal float RampTarget;
    internal float RampStep;
    internal int RampLeft;
    internal int VoiceIndex = -1;

    /// <summary>Plays the clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (_clip is null) return;
        // A source whose object is waking in the same scene load may be asked to play before its own
        // OnEnable; what counts is that it is enabled on an active object.
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{SceneObject.Path}' cannot play: it is disabled or its object is inactive.", SceneObject);
            return;
        }
        var audio = Engine.Audio;
        if (_state == PlayState.Playing) audio.CutOff(this);
        _state = PlayState.Playing;
        Position = 0;
        StartFromSilence();
        audio.AddVoice(this);
    }

    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        if (_state == PlayState.Playing) Engine.Audio.CutOff(this);
        Engine.Audio.RemoveVoice(this);
        _state = PlayState.Stopped;
        Position = 0;
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        Engine.Audio.CutOff(this);
        Engine.Audio.RemoveVoice(this);
        _state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused || !IsLive) return;
        _state = PlayState.Playing;
        StartFromSilence();
        Engine.Audio.AddVoice(this);
    }

    /// <summary>Called by the mixer when a clip that does not loop has played to its end.</summary>
    internal void Finish()
    {
        _state = PlayState.Stopped;
        Position = 0;
    }

    private void StartFromSilence()
    {
        Gain = 0f;
        RampTarget = 0f;
        RampLeft = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null && _state != PlayState.Playing) Play();
    }

    protected internal override void OnDisable() => Stop();
}
