using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Level;

/// <summary>Plays one particle system and a group of them when the object activates.</summary>
public sealed class ParticlePlayer : Component, ICustomAction
{
    public ParticleSystem? particle;
    public ParticleSystem?[]? particlesGroup;

    public void OnActivation()
    {
        if (particle.IsPresent()) particle.Play();
        if (particlesGroup is null) return;
        foreach (var p in particlesGroup)
        {
            if (p.IsPresent()) p.Play();
        }
    }
}
