namespace SafeCrossing.Engine.Animation;

/// <summary>Where particles are born and which way they fly; shapes open along the object's forward axis (+Z).</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball, flying straight outwards.</summary>
    Sphere,

    /// <summary>The forward half of a ball, flying outwards.</summary>
    Hemisphere,

    /// <summary>A disc facing forward, flying within the cone's angle of forward.</summary>
    Cone,
}
