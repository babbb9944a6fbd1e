using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Vector3 Point { get; }

    /// <summary>The unit normal of the face that was hit, pointing out of the box.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    public Collider Collider => _collider ?? throw new InvalidOperationException("This ray hit nothing.");

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the hit collider moves with, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() =>
        _collider is null ? "no hit" : $"{_collider.SceneObject.Path} at {Point}, distance {Distance}";
}
