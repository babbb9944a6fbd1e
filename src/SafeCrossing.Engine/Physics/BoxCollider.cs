using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>A box collider: a box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 halfSize)
    {
        center = _center;
        halfSize = _size * 0.5f;
    }
}
