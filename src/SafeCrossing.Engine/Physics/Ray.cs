using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>A half-line: an origin and a unit direction (zero when the given direction is too short to have one).</summary>
public readonly struct Ray
{
    /// <summary>Directions shorter than this have no meaningful heading and count as zero.</summary>
    public const float MinimumDirectionLength = 1e-5f;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length < MinimumDirectionLength ? Vector3.Zero : direction / length;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Direction: {Direction}";
}
