/*
 * Checks the geometry of built-in shapes, extruded outlines and meshes joined by `MeshBuilder`,
 * and that unusable input is refused. Tests read positions, normals and indices back from the
 * finished mesh and work out winding, area and direction from them, so they don't depend on vertex
 * order. `AssertFacesOutward` does this for shapes around a centre, and `Cut` lets it look at one
 * slot of a joined mesh. The last test covers the sharing of meshes between renderers.
 */
using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Box, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Sphere,
        PrimitiveShape.Plane, PrimitiveShape.Quad, PrimitiveShape.Wedge,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_fills_its_size_and_its_faces_are_flat_and_face_outwards(PrimitiveShape shape)
    {
        var size = new Vector3(2, 3, 4);
        // Twelve segments divide by four, so a ring that starts on one axis also has corners on
        // the other and reaches the full width and depth.
        var mesh = Primitives.Create(shape, size, 12);
        var expected = shape switch
        {
            PrimitiveShape.Plane => new Vector3(2, 0, 4),
            PrimitiveShape.Quad => new Vector3(2, 3, 0),
            _ => size,
        };
        Assert.True(Vector3.Distance(expected, mesh.Bounds.Size) < 1e-4f, $"{shape}: {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f);
        // Plane and quad pass through the centre, so "away from the centre" says nothing about
        // them and they need a direction given. The solid shapes pass null.
        AssertFacesOutward(mesh, shape switch
        {
            PrimitiveShape.Plane => Vector3.UnitY,
            PrimitiveShape.Quad => -Vector3.UnitZ,
            _ => null,
        });
    }

    /// <summary>Each triangle's three normals equal its winding normal, which points away from the centre (or along <paramref name="facing"/>).</summary>
    private static void AssertFacesOutward(Mesh mesh, Vector3? facing, Vector3 centre = default)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
            var winding = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                // All three corners must carry the face's own normal, so faces that meet at an
                // edge can't share vertices there. A shared, averaged normal would fail.
                Assert.True(Vector3.Distance(winding, n[idx[i + k]]) < 1e-4f, $"{mesh.Name} triangle {i / 3}: flat normal");
            }
            // Without a given direction, the line from the centre to the middle of the triangle
            // serves as outward. This holds for convex shapes around `centre`; the notched outline
            // needs the probe used in the next test.
            var outward = facing ?? (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(winding, outward) > 0, $"{mesh.Name} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void An_extruded_outline_fills_its_polygon_exactly_with_front_back_and_outward_sides()
    {
        // A notched profile given clockwise, with a repeated corner and a corner on a straight
        // edge: the extrusion must turn it round, skip the repeat and still cover it all.
        Vector2[] outline = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(3, 1), new(3, 0), new(3, 0)];
        // The extrusion is centred on Z, so a depth of 0.5 puts the caps at -0.25 and 0.25.
        var mesh = Primitives.Extrusion(outline, 0.5f);

        Assert.Equal(new Vector3(3, 2, 0.5f), mesh.Bounds.Size);
        Assert.Equal(0f, mesh.Bounds.Center.Z, 5);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        float front = 0, back = 0;
        var sides = 0;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            var n = Vector3.Normalize(cross);
            // Caps face along Z and sides lie across it, so the normal alone tells them apart.
            if (MathF.Abs(n.Z) > 0.999f)
            {
                // Caps lie on their own side and face away from the middle.
                Assert.Equal(MathF.Sign(n.Z) * 0.25f, a.Z, 5);
                // Half the length of the cross product is the triangle's area. The front is the
                // cap that faces -Z.
                if (n.Z < 0) front += cross.Length() / 2; else back += cross.Length() / 2;
                continue;
            }
            Assert.Equal(0f, n.Z, 4);
            sides++;
            // Just outside a side face is outside the notched profile.
            var probe = (a + b + c) / 3 + n * 0.01f;
            // The profile is the 3 by 2 rectangle without its upper right part, where both x and y
            // are 1 or more.
            var inside = probe.X is > 0 and < 3 && probe.Y is > 0 and < 2 && (probe.Y < 1 || probe.X < 1);
            Assert.False(inside, $"side triangle {i / 3} faces into the outline");
        }
        // The polygon's area is 1 × 2 + 2 × 1 = 4. A triangle across the notch or a second one
        // over the same place would make the sum larger, and a hole would make it smaller.
        Assert.Equal(4f, front, 4);
        Assert.Equal(4f, back, 4);
        Assert.Equal(14, sides); // seven edges, the straight-edge corner included
    }

    /// <summary>
    /// The second case has four corners but only two are left once repeats are dropped, including
    /// the last one that equals the first. In the final case the corner (2, -1) dips below the
    /// bottom edge, so its two edges cross that edge.
    /// </summary>
    [Theory]
    [InlineData("0,0 1,0", "three or more")]
    [InlineData("0,0 1,0 1,0 0,0", "three or more")]
    [InlineData("0,0 1,0 2,0", "an area")]
    [InlineData("0,0 1,1 1,0 0,1", "cross")]
    [InlineData("0,0 4,0 4,4 2,-1 0,4", "cross")]
    public void An_outline_that_is_no_polygon_is_refused(string corners, string expected)
    {
        var outline = corners.Split(' ').Select(c => c.Split(',')).Select(c => new Vector2(float.Parse(c[0]), float.Parse(c[1]))).ToArray();
        var error = Assert.Throws<ArgumentException>(() => Primitives.Extrusion(outline, 1));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Placed_parts_keep_their_slots_bounds_and_outward_faces_even_when_mirrored()
    {
        // A scale of -1 in X turns the winding of each triangle round, so the builder has to
        // reverse the order again or the box would show its inside. The inner mesh goes to slot 2,
        // which leaves slot 1 empty but still counted.
        var materialA = new Material("A");
        var inner = new MeshBuilder().Add(Primitives.Box(Vector3.One), Matrix4x4.Identity).SetSlotMaterial(0, materialA).Build("Inner");
        var builder = new MeshBuilder()
            .Add(Primitives.Box(Vector3.One), new Vector3(5, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1), slot: 0)
            .Add(inner, new Vector3(-5, 0, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), Vector3.One * 2, slot: 2);
        var mesh = builder.Build("Composed");

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([12, 0, 12], mesh.SubMeshes.Select(s => s.TriangleCount));
        // The inner mesh's material travels with it: its slot 0 lands on 2 + 0.
        Assert.Same(materialA, mesh.SlotMaterials[2]);
        // The inner box is scaled to half size 1 and turned by 0.5 radians, so it reaches cos 0.5
        // + sin 0.5, about 1.36, to each side and ends near -6.36. Without the turn it would stop
        // at -6.
        Assert.True(mesh.Bounds.Max.X > 5.49f && mesh.Bounds.Min.X < -6f);
        var right = Cut(mesh, 0);
        AssertFacesOutward(right, null, new Vector3(5, 0, 0));
        AssertFacesOutward(Cut(mesh, 2), null, new Vector3(-5, 0, 0));
    }

    private static Mesh Cut(Mesh mesh, int slot)
    {
        var sub = mesh.SubMeshes[slot];
        // All vertices are copied, since the indices count from the start of the full arrays; only
        // the index range is cut. The parts have different centres, so each must be checked alone.
        return new Mesh($"slot {slot}", mesh.Positions.ToArray(), mesh.Normals.ToArray(), null, mesh.Indices.Slice(sub.IndexStart, sub.IndexCount).ToArray());
    }

    [Fact]
    public void A_mesh_refuses_data_that_does_not_fit_together()
    {
        // The cases below break one rule each: one normal for three positions, an index past the
        // last vertex, an index count that is no multiple of three, and a submesh that runs past
        // the indices.
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, [Vector3.UnitZ], null, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, null, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, null, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, null, [0, 1, 2], [new SubMesh(0, 6)]));
    }

    [Fact]
    public void Renderers_with_equal_shapes_share_one_mesh()
    {
        var engine = new GameEngine();
        var a = new Objects.SceneObject(engine).AddComponent<MeshRenderer>();
        var b = new Objects.SceneObject(engine).AddComponent<MeshRenderer>();
        a.Shape = b.Shape = PrimitiveShape.Cylinder;
        Assert.Same(a.ResolvedMesh, b.ResolvedMesh);
        b.Size = new Vector3(1, 2, 1);
        // A new size must give `b` another mesh and leave the one `a` still uses unchanged.
        // `ResolvedMesh` has to follow the change on the next read.
        Assert.NotSame(a.ResolvedMesh, b.ResolvedMesh);
        Assert.Equal(2f, b.ResolvedMesh!.Bounds.Size.Y, 4);
    }
}
