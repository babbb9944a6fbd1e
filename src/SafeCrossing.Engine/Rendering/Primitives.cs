/*
 * Builds meshes face by face, each shape method filling a fresh MeshBuilder and ending with Build.
 * A face goes in as a direction pointing away from its visible side, then its corners in order
 * round the edge. Opposite faces list their corners in the same order, so the direction is what
 * tells them apart. Create picks a method by shape; Extrusion is called directly, as it needs an
 * outline, which Outline tidies and cuts into triangles.
 */
using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// The procedural low-poly shapes. Each fills a box of <c>size</c> centred on the origin, so a
/// cylinder of size (1, 2, 1) is one wide and two tall; faces are flat-shaded.
/// </summary>
public static class Primitives
{
    public const int DefaultSegments = 12;
    /// <summary>
    /// With two segments, neighbouring rim points would lie opposite each other and their sum, used
    /// as the outward direction, would be zero.
    /// </summary>
    public const int MinSegments = 3;
    public const int MaxSegments = 64;

    /// <summary>
    /// None and undefined values throw. Only the round shapes use segments, and the flat ones
    /// ignore the size along their facing axis.
    /// </summary>
    public static Mesh Create(PrimitiveShape shape, Vector3 size, int segments = DefaultSegments) => shape switch
    {
        PrimitiveShape.Box => Box(size),
        PrimitiveShape.Cylinder => Cylinder(size, segments),
        PrimitiveShape.Cone => Cone(size, segments),
        PrimitiveShape.Sphere => Sphere(size, segments),
        PrimitiveShape.Plane => Plane(new Vector2(size.X, size.Z)),
        PrimitiveShape.Quad => Quad(new Vector2(size.X, size.Y)),
        PrimitiveShape.Wedge => Wedge(size),
        _ => throw new ArgumentException($"'{shape}' is not a shape to build.", nameof(shape)),
    };

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    /// <summary>
    /// n, u and v are unit axes, so multiplying by half keeps one component of each: for size (2,
    /// 4, 6) and n = +X the centre is (1, 0, 0), du is (0, 2, 0) and dv is (0, 0, 3).
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        b.AddQuadFacing(n, c - du - dv, c - du + dv, c + du + dv, c + du - dv);
    }

    public static Mesh Cylinder(Vector3 size, int segments = DefaultSegments)
    {
        segments = Math.Clamp(segments, MinSegments, MaxSegments);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var top = new Vector3(0, h.Y, 0);
        var bottom = new Vector3(0, -h.Y, 0);
        for (var i = 0; i < segments; i++)
        {
            var (p0, p1) = (Rim(i, segments, h), Rim(i + 1, segments, h));
            var (b0, b1, t0, t1) = (p0 + bottom, p1 + bottom, p0 + top, p1 + top);
            // Rim points have y = 0, so their sum points level from the axis through the middle of
            // this side; it is not unit length.
            b.AddQuadFacing(p0 + p1, b0, t0, t1, b1);
            b.AddTriangleFacing(Vector3.UnitY, top, t0, t1);
            b.AddTriangleFacing(-Vector3.UnitY, bottom, b0, b1);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Cone(Vector3 size, int segments = DefaultSegments)
    {
        segments = Math.Clamp(segments, MinSegments, MaxSegments);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var apex = new Vector3(0, h.Y, 0);
        var bottom = new Vector3(0, -h.Y, 0);
        for (var i = 0; i < segments; i++)
        {
            var (p0, p1) = (Rim(i, segments, h) + bottom, Rim(i + 1, segments, h) + bottom);
            // These rim points already carry the base's height, so y is set to 0 to leave a
            // direction straight out from the axis.
            b.AddTriangleFacing(new Vector3(p0.X + p1.X, 0, p0.Z + p1.Z), p0, apex, p1);
            b.AddTriangleFacing(-Vector3.UnitY, bottom, p0, p1);
        }
        return b.Build("Cone");
    }

    public static Mesh Sphere(Vector3 size, int segments = DefaultSegments)
    {
        segments = Math.Clamp(segments, MinSegments, MaxSegments);
        // Three segments would give one ring, with every point at a pole and no area between them.
        // The default 12 gives 6 rings of 30 degrees.
        var rings = Math.Max(2, segments / 2);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 At(int ring, int seg)
        {
            var lat = MathF.PI * ring / rings - MathF.PI / 2;
            var lon = 2 * MathF.PI * seg / segments;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * h.X, MathF.Sin(lat) * h.Y, MathF.Cos(lat) * MathF.Sin(lon) * h.Z);
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var (a, c, d, e) = (At(r, s), At(r + 1, s), At(r + 1, s + 1), At(r, s + 1));
                // The shape is centred on the origin, so the mean of the corners points outward.
                var outward = (a + c + d + e) * 0.25f;
                // In the lowest band a and e are both the pole, and in the highest c and d are, so
                // a triangle replaces a quad with one side of no length.
                if (r == 0) b.AddTriangleFacing(outward, a, c, d);
                else if (r == rings - 1) b.AddTriangleFacing(outward, a, c, e);
                else b.AddQuadFacing(outward, a, c, d, e);
            }
        }
        return b.Build("Sphere");
    }

    public static Mesh Plane(Vector2 size)
    {
        var (x, z) = (size.X * 0.5f, size.Y * 0.5f);
        return new MeshBuilder()
            .AddQuadFacing(Vector3.UnitY, new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z))
            .Build("Plane");
    }

    public static Mesh Quad(Vector2 size)
    {
        var (x, y) = (size.X * 0.5f, size.Y * 0.5f);
        return new MeshBuilder()
            .AddQuadFacing(-Vector3.UnitZ, new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0))
            .Build("Quad");
    }

    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Corners are given as signs from -1 to 1 and scaled by the half sizes; y = 1 with z = 0
        // lies on the ridge.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var (ridgeL, ridgeR) = (P(-1, 1, 0), P(1, 1, 0));
        b.AddQuadFacing(-Vector3.UnitY, P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1));
        b.AddQuadFacing(new Vector3(0, h.Z, -h.Y), P(-1, -1, -1), ridgeL, ridgeR, P(1, -1, -1));
        b.AddQuadFacing(new Vector3(0, h.Z, h.Y), P(-1, -1, 1), ridgeL, ridgeR, P(1, -1, 1));
        b.AddTriangleFacing(-Vector3.UnitX, P(-1, -1, -1), ridgeL, P(-1, -1, 1));
        b.AddTriangleFacing(Vector3.UnitX, P(1, -1, -1), ridgeR, P(1, -1, 1));
        return b.Build("Wedge");
    }

    /// <summary>
    /// A flat outline in X and Y (any winding, convex or not, but not crossing itself) made
    /// solid: its front faces -Z, its back +Z, <paramref name="depth"/> apart around z = 0.
    /// Sign faces, stripes cut to a board, a car's side profile.
    /// </summary>
    public static Mesh Extrusion(IReadOnlyList<Vector2> outline, float depth)
    {
        // The negated test also refuses NaN, for which depth > 0 is false.
        if (!(depth > 0) || !float.IsFinite(depth)) throw new ArgumentException("An extrusion needs a depth above zero.");
        // This must come first: Triangulate and the wall directions below count on an
        // anticlockwise ring, and the triangle indices refer to this list, not to the caller's
        // outline.
        var points = Outline.Clean(outline);
        var front = -depth * 0.5f;
        var back = depth * 0.5f;
        var b = new MeshBuilder();
        foreach (var (i, j, k) in Outline.Triangulate(points))
        {
            b.AddTriangleFacing(-Vector3.UnitZ, At(points[i], front), At(points[j], front), At(points[k], front));
            b.AddTriangleFacing(Vector3.UnitZ, At(points[i], back), At(points[j], back), At(points[k], back));
        }
        for (var i = 0; i < points.Count; i++)
        {
            // The remainder joins the last corner to the first. A bottom edge from (0, 0) to (1,
            // 0) gets the direction (0, -1, 0), away from the inside above it.
            var (p, q) = (points[i], points[(i + 1) % points.Count]);
            // The outline runs anticlockwise, so the outside of an edge is to its right.
            var outward = new Vector3(q.Y - p.Y, p.X - q.X, 0);
            b.AddQuadFacing(outward, At(p, front), At(q, front), At(q, back), At(p, back));
        }
        return b.Build("Extrusion");

        static Vector3 At(Vector2 p, float z) => new(p.X, p.Y, z);
    }

    private static Vector3 Rim(int i, int segments, Vector3 half)
    {
        // The remainder makes the point at i = segments exactly equal to point 0, so the ring
        // closes without a gap.
        var angle = 2 * MathF.PI * (i % segments) / segments;
        return new Vector3(MathF.Cos(angle) * half.X, 0, MathF.Sin(angle) * half.Z);
    }
}
