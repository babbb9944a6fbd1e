/*
 * Evaluates one cubic curve from four local points and returns world-space results through the
 * object's transform; the points array must hold at least four entries.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>A single cubic curve in the object's local space.</summary>
public sealed class BezierCurve : Component
{
    public Vector3[] points = DefaultPoints();

    public void Reset() => points = DefaultPoints();

    public Vector3 GetPoint(float t) => Transform.TransformPoint(Bezier.GetPoint(points[0], points[1], points[2], points[3], t));

    /// <summary>
    /// The derivative is transformed as a point, so subtracting the object's position removes the
    /// translation again.
    /// </summary>
    public Vector3 GetVelocity(float t) =>
        Transform.TransformPoint(Bezier.GetFirstDerivative(points[0], points[1], points[2], points[3], t)) - Transform.Position;

    public Vector3 GetDirection(float t) => BezierSpline.Normalized(GetVelocity(t));

    private static Vector3[] DefaultPoints() => [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];
}
