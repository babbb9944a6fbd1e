using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Animation;

/// <summary>One live particle, as the last frame left it.</summary>
public struct Particle
{
    internal Vector3 SimulatedPosition;
    internal Vector3 SimulatedVelocity;
    internal float StartSize;
    internal Color StartColor;

    /// <summary>Position in the world.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Velocity in the system's simulation space, units per second.</summary>
    public readonly Vector3 Velocity => SimulatedVelocity;

    /// <summary>Width of the particle's sprite, world units.</summary>
    public float Size { readonly get; internal set; }

    public Color Color { readonly get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>Age as a share of the lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
