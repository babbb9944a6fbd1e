using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// A contact between two solid colliders, as seen by one of them: the other collider, and an
/// estimate of where and along which direction they touch. Bodies are moved by code, so the
/// contact is reported but never resolved.
/// </summary>
public readonly struct Collision
{
    private readonly Collider? _collider;

    internal Collision(Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal, float depth)
    {
        _collider = other;
        Rigidbody = otherBody;
        Point = point;
        Normal = normal;
        Depth = depth;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This contact is empty.");

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>A point between the two boxes where they overlap.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit direction from the other collider towards this one: the way out of the overlap.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the boxes overlap along <see cref="Normal"/>.</summary>
    public float Depth { get; }

    public override string ToString() => _collider is null ? "no contact" : $"contact with {_collider.SceneObject.Path} at {Point}";
}
