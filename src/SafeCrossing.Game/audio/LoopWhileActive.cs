using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Audio;

/// <summary>
/// Rings a looping source for as long as its object is switched on (an animator may switch it
/// with the lamps it belongs to), unless the game's sound is off. Switched off, the source stops.
/// </summary>
public sealed class LoopWhileActive : Component
{
    /// <summary>The source to ring; the object's own when not given.</summary>
    public AudioSource? source;

    protected override void Awake()
    {
        if (!source.IsPresent()) source = SceneObject.GetComponent<AudioSource>();
        if (!source.IsPresent()) return;
        source.Loop = true;
        source.PlayOnAwake = false;
    }

    protected override void OnEnable()
    {
        if (SoundManager.SoundIsOff || !source.IsPresent() || source.IsPlaying) return;
        source.Play();
    }

    protected override void OnDisable()
    {
        if (source.IsPresent()) source.Stop();
    }
}
