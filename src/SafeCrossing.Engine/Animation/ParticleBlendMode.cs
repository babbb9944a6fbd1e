namespace SafeCrossing.Engine.Animation;

/// <summary>How particles are laid over the picture.</summary>
public enum ParticleBlendMode
{
    /// <summary>Covers what is behind by the particle's alpha.</summary>
    Alpha,

    /// <summary>Adds light: sparks and fireworks glow where they overlap.</summary>
    Additive,
}
