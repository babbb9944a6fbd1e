/*
 * Describes an axis-aligned box by centre and half-size, and answers containment, overlap and ray
 * queries on it. Every writer of the half-size takes absolute values, so Min never exceeds Max and
 * the comparisons can rely on that order. Growing the box goes through its two corners and
 * FromMinMax, which rebuilds centre and size. Ray queries go through SlabTest, which narrows a
 * span of distances one axis at a time.
 */
using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>An axis-aligned box: a centre and half-extents along the world axes.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// Half-size, zero or more on each axis; a default value is a single point at the origin, and
    /// it still counts as a point when the box is grown.
    /// </summary>
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        _extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents
    {
        readonly get => _extents;
        set => _extents = Vector3.Abs(value);
    }

    /// <summary>The full extent on each axis.</summary>
    public Vector3 Size
    {
        readonly get => _extents * 2f;
        set => _extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - _extents;

    public readonly Vector3 Max => Center + _extents;

    /// <summary>
    /// Takes the corners in any order, since it sorts them on each axis: 3 and -1 give centre 1 and
    /// size 4.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>True for points inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var aMin = Min;
        var aMax = Max;
        var bMin = other.Min;
        var bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Grows the box to include a point.</summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds other) => this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Where a ray enters the box; a ray starting inside meets it at distance 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Without this, SlabTest would accept a zero direction from inside the box, as it has no
        // axis to limit the span.
        if (ray.Direction == Vector3.Zero) return false;
        // A negative far means the whole box lies behind the origin. Distances count in lengths of
        // ray.Direction, so they are world units only when it has unit length.
        if (!SlabTest(ray.Origin, ray.Direction, Min, Max, out var near, out var far) || far < 0f) return false;
        distance = MathF.Max(near, 0f);
        return true;
    }

    /// <summary>
    /// Finds the span of distances along the line that lies within all three pairs of faces. From x
    /// = -5 along +X, a box from -1 to 1 gives near 4 and far 6. Near may be negative, so callers
    /// must deal with hits behind the origin; after a false result the two values mean nothing.
    /// </summary>
    internal static bool SlabTest(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float near, out float far)
    {
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // A line parallel to these faces never crosses them: it misses if it starts outside
            // them, and otherwise this axis sets no limit. It also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            // A negative direction meets the max face first, so the two are put in order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares exactly, without tolerance, so boxes that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && _extents == other._extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, _extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center: {Center}, Extents: {_extents}";
}
