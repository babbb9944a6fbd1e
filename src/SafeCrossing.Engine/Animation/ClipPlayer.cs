using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Plays one clip on its object, without a state machine: from the start on <see cref="Play"/>
/// (and each time it is enabled, when <see cref="PlayAutomatically"/>), once or looping.
/// A clip marked as looping always loops; <see cref="Loop"/> makes any clip loop.
/// </summary>
public sealed class ClipPlayer : Component
{
    private AnimationClip? _clip;
    private PoseBinding? _binding;
    private double _time;
    private bool _playing;

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _binding = null;
            _time = 0;
            if (value is null) _playing = false;
        }
    }

    /// <summary>Starts the clip from the beginning whenever the player becomes enabled and active.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Plays in real time, unaffected by the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>The clip's length in seconds, 0 without a clip.</summary>
    public float Length => _clip?.Length ?? 0f;

    /// <summary>Seconds since the clip started (growing past the length while it loops).</summary>
    public float Time => (float)_time;

    public bool Loops => Loop || (_clip?.Loop ?? false);

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _time = 0;
        _playing = true;
    }

    /// <summary>Stops and rewinds; the object keeps the pose it has.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0;
    }

    /// <summary>Resolves the clip's targets again, after the object's children have changed.</summary>
    public void Rebind() => _binding = null;

    protected internal override void OnEnable()
    {
        Engine.Animation.Register(this);
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    internal void Evaluate(float deltaTime, float unscaledDeltaTime)
    {
        var clip = _clip;
        if (!_playing || clip is null) return;
        _binding ??= PoseBinding.Build(Engine.Animation, Transform, [clip], $"Clip player on '{SceneObject.Path}'");
        _time += (UseUnscaledTime ? unscaledDeltaTime : deltaTime) * Speed;
        var loops = Loops;
        var ended = !loops && (Speed >= 0f ? _time >= clip.Length : _time <= 0);
        _binding.Clear();
        _binding.Sample(0, clip.SampleTime(_time, loops), incoming: false);
        _binding.Apply(0f);
        if (ended) _playing = false;
    }
}
