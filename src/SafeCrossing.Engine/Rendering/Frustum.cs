using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>The six planes of a view volume, taken from a view-projection matrix; normals point inside.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection matrix whose clip volume is -w..w on every axis.</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c4 + c3);
        _far = Make(c4 - c3);
    }

    private Frustum(in Frustum left, in Frustum right)
    {
        (_left, _right, _bottom, _top, _near, _far) = (left._left, right._right, left._bottom, left._top, left._near, left._far);
    }

    /// <summary>
    /// What either of two views beside each other sees (a stereo pair: one rotation, the second
    /// eye to the right of the first): the first's left side, the second's right side. Whatever
    /// either frustum may see this one keeps.
    /// </summary>
    public static Frustum Spanning(in Frustum left, in Frustum right) => new(left, right);

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public bool Contains(Vector3 point) =>
        Inside(_left, point) && Inside(_right, point) && Inside(_bottom, point) &&
        Inside(_top, point) && Inside(_near, point) && Inside(_far, point);

    private static bool Inside(in Plane p, Vector3 point) => Plane.DotCoordinate(p, point) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (so a few boxes near corners pass).</summary>
    public bool Intersects(in BoundingBox box)
    {
        if (box.IsEmpty) return false;
        return Keeps(_left, box) && Keeps(_right, box) && Keeps(_bottom, box) &&
               Keeps(_top, box) && Keeps(_near, box) && Keeps(_far, box);
    }

    private static bool Keeps(in Plane p, in BoundingBox box)
    {
        // The corner furthest along the plane's normal.
        var corner = new Vector3(
            p.Normal.X >= 0 ? box.Max.X : box.Min.X,
            p.Normal.Y >= 0 ? box.Max.Y : box.Min.Y,
            p.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Plane.DotCoordinate(p, corner) >= 0;
    }
}
