using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Audio;

/// <summary>Plays its object's sound on request from a call bound in the scene.</summary>
public sealed class WipersAudioController : Component
{
    public AudioSource? audioSource;

    protected override void Start() => audioSource = SceneObject.GetComponent<AudioSource>();

    public void PlaySound()
    {
        if (audioSource.IsPresent()) audioSource.Play();
    }
}
