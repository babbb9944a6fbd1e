using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// Marks an object (with the colliders on it and below it) as a moving body: solid colliders
/// report contacts only when a body takes part, and colliders of one body never meet each other.
/// There is no solver: contacts are reported, not resolved. A body that is not kinematic drifts
/// by its <see cref="Velocity"/> (and falls, with <see cref="UseGravity"/>) at every fixed step;
/// a kinematic one moves only when code or animation moves it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; }

    /// <summary>World units per second; applied to bodies that are not kinematic.</summary>
    public Vector3 Velocity { get; set; }

    internal bool MovesItself => !IsKinematic && (UseGravity || Velocity != Vector3.Zero);

    internal void Integrate(float seconds, Vector3 gravity)
    {
        if (UseGravity) Velocity += gravity * seconds;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * seconds;
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);
}
