using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. Playback runs in real time (the game's time scale does
/// not slow it) and is mixed at the end of each frame. Every level change, start, stop and
/// seek is ramped over <see cref="AudioSystem.RampFrames"/> so nothing clicks.
/// </summary>
/// <remarks>
/// A source with a <see cref="SpatialBlend"/> above 0 is heard from where its object stands:
/// quieter with distance past <see cref="MinDistance"/> and panned towards the ear on its side
/// of the main camera, the listener.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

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

    /// <summary>0 plays the sound as it is wherever the source stands; 1 places it in the world; between, a mix of the two.</summary>
    [SceneRange(0, 1)]
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Metres within which a placed sound is at its full level; past it the level falls as MinDistance / distance.</summary>
    [SceneRange(SpatialGains.ShortestDistance, double.PositiveInfinity)]
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(value, (float)SpatialGains.ShortestDistance);
    }

    /// <summary>Metres past which a placed sound grows no quieter.</summary>
    [SceneRange(SpatialGains.ShortestDistance, double.PositiveInfinity)]
    [SceneNotBelow(nameof(MinDistance))]
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(value, (float)SpatialGains.ShortestDistance);
    }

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

    // Mixer state, advanced by the audio system: the level of each ear and where its ramp is going.
    internal int Position;
    internal StereoGain Gain;
    internal StereoGain RampTarget;
    internal StereoGain RampStep;
    internal int RampLeft;
    internal int VoiceIndex = -1;

    // Where the source sat for the ears at the last frame and at this one; a frame's blocks move between them.
    internal StereoGain PlacedFrom = StereoGain.Unity;
    internal StereoGain PlacedTo = StereoGain.Unity;
    internal bool Placed;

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
        Gain = default;
        RampTarget = default;
        RampLeft = 0;
        // A sound starting afresh starts where its object is, not where it was last heard.
        Placed = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null && _state != PlayState.Playing) Play();
    }

    protected internal override void OnDisable() => Stop();
}
