/*
 * Checks axis-aligned bounds in two ways: as a collider derives them from its transform, centre
 * and size, and as a plain value that is grown, tested for overlap and met by rays. The numbers
 * sit on or just beyond the edges, so they also fix that touching counts as inside.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

public class BoundsTests
{
    [Fact]
    public void The_bounds_of_a_turned_box_enclose_its_corners()
    {
        var engine = new GameEngine();
        var parent = new SceneObject(engine, "Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var box = Box(engine, "Box", new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 2f), yawDegrees: 45f, parent: parent.Transform);
        box.Center = new Vector3(0f, 1f, 0f);

        var bounds = box.Bounds;

        // Scaled 2: a 4 × 2 × 4 box around (2, 2, 0), turned 45° about Y.
        AssertNear(new Vector3(2f, 2f, 0f), bounds.Center);
        // A square of side 4 turned 45° spans its diagonal, 4√2, along X and Z; the height stays
        // 2.
        AssertNear(new Vector3(4f * MathF.Sqrt(2f), 2f, 4f * MathF.Sqrt(2f)), bounds.Size);

        // Geometry, not participation: a disabled collider still knows where it is.
        box.Enabled = false;
        // Only the centre offset is left, 1 up times the parent's scale of 2.
        box.Transform.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(0f, 2f, 0f), box.Bounds.Center);
    }

    [Fact]
    public void Bounds_grow_test_and_meet_rays()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(new Vector3(1f), b.Extents);
        Assert.True(b.Contains(new Vector3(1f, -1f, 0.5f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));

        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(5.5f, b.Max.Y);

        // The grown bounds end at x = 3. A unit box at 3.5 starts exactly there and counts as
        // meeting; at 3.6 it starts at 3.1 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(3.5f, 0f, 0f), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(3.6f, 0f, 0f), Vector3.One)));

        // From x = -5 to the face at -1 is 4. A ray that starts inside meets at distance 0, and
        // one pointing away misses.
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out var distance));
        Assert.Equal(4f, distance);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitX), out distance));
        Assert.Equal(0f, distance);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5f, 0f, 0f), -Vector3.UnitX), out _));
    }
}
