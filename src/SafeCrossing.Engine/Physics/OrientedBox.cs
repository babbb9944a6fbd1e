using System.Numerics;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// A collider's box in world space: a centre and three half-edge vectors. A parent scaled
/// unevenly under a rotated child shears the box, so the edges need not be at right angles;
/// every test here works on such a parallelepiped exactly.
/// </summary>
internal struct OrientedBox
{
    // Edges shorter than this are thickened so flat boxes still stop rays and touch things.
    private const float MinimumHalfEdge = 1e-5f;

    public Vector3 Center;
    public Vector3 Axis0;
    public Vector3 Axis1;
    public Vector3 Axis2;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>Maps a world offset from the centre to box coordinates in [-1, 1]³ (row-vector convention).</summary>
    public Matrix4x4 ToBox;

    /// <summary>False for a box squashed to a line or a point: it takes part in nothing.</summary>
    public bool IsValid;

    public static OrientedBox Build(in Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localHalfSize)
    {
        var h = Vector3.Abs(localHalfSize);
        var box = new OrientedBox
        {
            Center = Vector3.Transform(localCenter, localToWorld),
            Axis0 = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * h.X,
            Axis1 = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * h.Y,
            Axis2 = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * h.Z,
        };
        box.IsValid = Thicken(ref box.Axis0, box.Axis1, box.Axis2, new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13))
            && Thicken(ref box.Axis1, box.Axis2, box.Axis0, new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23))
            && Thicken(ref box.Axis2, box.Axis0, box.Axis1, new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33));
        var extents = Vector3.Abs(box.Axis0) + Vector3.Abs(box.Axis1) + Vector3.Abs(box.Axis2);
        box.Min = box.Center - extents;
        box.Max = box.Center + extents;
        var edges = new Matrix4x4(
            box.Axis0.X, box.Axis0.Y, box.Axis0.Z, 0f,
            box.Axis1.X, box.Axis1.Y, box.Axis1.Z, 0f,
            box.Axis2.X, box.Axis2.Y, box.Axis2.Z, 0f,
            0f, 0f, 0f, 1f);
        if (!box.IsValid || !Matrix4x4.Invert(edges, out box.ToBox)) box.IsValid = false;
        return box;
    }

    // A zero edge gets a tiny one along its own direction, or across the other two when the
    // scale took the direction away too.
    private static bool Thicken(ref Vector3 axis, Vector3 other1, Vector3 other2, Vector3 direction)
    {
        if (axis.LengthSquared() >= MinimumHalfEdge * MinimumHalfEdge) return true;
        if (direction.LengthSquared() < 1e-12f) direction = Vector3.Cross(other1, other2);
        if (direction.LengthSquared() < 1e-24f) return false;
        axis = Vector3.Normalize(direction) * MinimumHalfEdge;
        return true;
    }

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    public readonly Vector3 ToBoxCoordinates(Vector3 world) => Vector3.TransformNormal(world - Center, ToBox);

    /// <summary>The point of the box nearest to <paramref name="world"/> in box coordinates (exact for right-angled boxes).</summary>
    public readonly Vector3 ClampInside(Vector3 world)
    {
        var local = Vector3.Clamp(ToBoxCoordinates(world), -Vector3.One, Vector3.One);
        return Center + Axis0 * local.X + Axis1 * local.Y + Axis2 * local.Z;
    }

    /// <summary>
    /// Where a ray coming from outside enters the box. A ray that starts inside does not hit it:
    /// a gaze from within a volume looks through it at what lies beyond.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (!Bounds.SlabTest(origin, direction, Min, Max, out var nearBounds, out var farBounds)) return false;
        if (farBounds < 0f || nearBounds > maxDistance) return false;

        var o = ToBoxCoordinates(origin);
        var d = Vector3.TransformNormal(direction, ToBox);
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var face = -1;
        var outward = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -1f || oa > 1f) return false;
                continue;
            }
            var t1 = (-1f - oa) / da;
            var t2 = (1f - oa) / da;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > near)
            {
                near = t1;
                face = axis;
                outward = sign;
            }
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        if (face < 0 || near < 0f || near > maxDistance) return false;
        distance = near;
        // The gradient of a box coordinate is a column of ToBox: the face's normal in the world.
        var n = face switch
        {
            0 => new Vector3(ToBox.M11, ToBox.M21, ToBox.M31),
            1 => new Vector3(ToBox.M12, ToBox.M22, ToBox.M32),
            _ => new Vector3(ToBox.M13, ToBox.M23, ToBox.M33),
        };
        normal = Vector3.Normalize(n) * outward;
        return true;
    }

    public static bool BoundsOverlap(in OrientedBox a, in OrientedBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Separating-axis test over the faces of both boxes and the crosses of their edges.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (SeparatedOn(a.Edge(i + 1), a.Edge(i + 2), a, b, t)) return false;
            if (SeparatedOn(b.Edge(i + 1), b.Edge(i + 2), a, b, t)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (SeparatedOn(a.Edge(i), b.Edge(j), a, b, t)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Separating-axis test that also finds the axis of least overlap: <paramref name="normal"/>
    /// points from <paramref name="b"/> towards <paramref name="a"/>, <paramref name="depth"/> is the overlap along it.
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b, out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        normal = Vector3.Zero;
        depth = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            if (!Probe(a.Edge(i + 1), a.Edge(i + 2), a, b, t, ref normal, ref depth)) return false;
            if (!Probe(b.Edge(i + 1), b.Edge(i + 2), a, b, t, ref normal, ref depth)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (!Probe(a.Edge(i), b.Edge(j), a, b, t, ref normal, ref depth)) return false;
            }
        }
        if (normal == Vector3.Zero) normal = Vector3.UnitY;
        if (Vector3.Dot(normal, t) > 0f) normal = -normal;
        if (float.IsPositiveInfinity(depth)) depth = 0f;
        return true;
    }

    private readonly Vector3 Edge(int index) => (index % 3) switch
    {
        0 => Axis0,
        1 => Axis1,
        _ => Axis2,
    };

    private static bool SeparatedOn(Vector3 u, Vector3 v, in OrientedBox a, in OrientedBox b, Vector3 t)
    {
        var axis = Vector3.Cross(u, v);
        if (!IsUsableAxis(axis, u, v)) return false;
        return Separates(MathF.Abs(Vector3.Dot(t, axis)), Radius(a, axis) + Radius(b, axis));
    }

    private static bool Probe(Vector3 u, Vector3 v, in OrientedBox a, in OrientedBox b, Vector3 t, ref Vector3 normal, ref float depth)
    {
        var axis = Vector3.Cross(u, v);
        if (!IsUsableAxis(axis, u, v)) return true;
        var reach = Radius(a, axis) + Radius(b, axis);
        var distance = MathF.Abs(Vector3.Dot(t, axis));
        if (Separates(distance, reach)) return false;
        var length = axis.Length();
        var overlap = (reach - distance) / length;
        if (overlap < depth)
        {
            depth = overlap;
            normal = axis / length;
        }
        return true;
    }

    // Nearly parallel edges give no axis of their own (the face axes cover them) and only noise.
    private static bool IsUsableAxis(Vector3 axis, Vector3 u, Vector3 v) =>
        axis.LengthSquared() > 1e-10f * u.LengthSquared() * v.LengthSquared();

    // Boxes that just touch count as overlapping; the small margin keeps resting contacts steady.
    private static bool Separates(float distance, float reach) => distance > reach * (1f + 1e-5f);

    private static float Radius(in OrientedBox box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.Axis0, axis)) + MathF.Abs(Vector3.Dot(box.Axis1, axis)) + MathF.Abs(Vector3.Dot(box.Axis2, axis));
}
