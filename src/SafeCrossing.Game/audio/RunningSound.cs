using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Audio;

/// <summary>
/// The sound of something that travels, such as a train: <see cref="running"/> loops for as long
/// as the object moves and fades out once it stands, and <see cref="setOff"/> (the horn) sounds
/// once each time it sets off. Motion is read from where the object stands after each frame's
/// updates and animation, so it follows whatever moves the object; a jump (a walker put back to
/// the start of its path) is not motion.
/// </summary>
public sealed class RunningSound : Component
{
    public AudioSource? running;
    public AudioSource? setOff;

    /// <summary>Metres a second below which the object counts as standing.</summary>
    public float minimumSpeed = 0.5f;

    /// <summary>Metres a second above which a move is a jump, not travel.</summary>
    public float jumpSpeed = 300f;

    public float fadeOutSeconds = 1f;

    // Standing this long ends the run: a frame without a step is not a stop.
    private const float StandingSeconds = 0.1f;

    private Vector3 _last;
    private bool _placed;
    private float _standing;
    private float _fullVolume = 1f;

    /// <summary>The object is travelling now (its sound runs or is about to).</summary>
    public bool Moving { get; private set; }

    protected override void Awake()
    {
        if (running.IsPresent())
        {
            running.Loop = true;
            _fullVolume = running.Volume;
        }
    }

    protected override void OnEnable()
    {
        _placed = false;
        Moving = false;
        _standing = 0f;
    }

    protected override void LateUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        var at = Transform.Position;
        if (!_placed || dt <= 0f)
        {
            _last = at;
            _placed = true;
            return;
        }
        var speed = Vector3.Distance(at, _last) / dt;
        _last = at;
        if (speed > jumpSpeed) return;

        if (speed >= minimumSpeed)
        {
            _standing = 0f;
            if (!Moving) SetOff();
        }
        else if (Moving && (_standing += dt) >= StandingSeconds)
        {
            Moving = false;
        }
        if (!Moving) FadeOut(dt);
    }

    private void SetOff()
    {
        Moving = true;
        if (SoundManager.SoundIsOff) return;
        if (running.IsPresent())
        {
            running.Volume = _fullVolume;
            if (!running.IsPlaying) running.Play();
        }
        if (setOff.IsPresent()) setOff.Play();
    }

    private void FadeOut(float dt)
    {
        if (!running.IsPresent() || !running.IsPlaying) return;
        var step = fadeOutSeconds > 0f ? _fullVolume * dt / fadeOutSeconds : _fullVolume;
        running.Volume -= step;
        if (running.Volume <= 0f) running.Stop();
    }
}
