using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>Two colliders that overlap at a fixed step; <see cref="A"/> registered first.</summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public Collider A;
    public Collider B;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool IsTrigger;

    /// <summary>Registration numbers of A and B; orders the calls of a step.</summary>
    public ulong Key;

    /// <summary>Contacts only: a point between the boxes, the way out for A (from B towards A), the overlap.</summary>
    public Vector3 Point;
    public Vector3 Normal;
    public float Depth;

    public ContactPair(Collider first, Collider second, Rigidbody? firstBody, Rigidbody? secondBody, bool isTrigger)
    {
        if (first.Id < second.Id)
        {
            A = first;
            B = second;
            BodyA = firstBody;
            BodyB = secondBody;
        }
        else
        {
            A = second;
            B = first;
            BodyA = secondBody;
            BodyB = firstBody;
        }
        IsTrigger = isTrigger;
        Key = ((ulong)(uint)A.Id << 32) | (uint)B.Id;
    }

    public readonly bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public readonly int CompareTo(ContactPair other) => Key.CompareTo(other.Key);
}
