/*
 * Checks that Collider.Intersects tests the turned shapes rather than their bounds, gives the same
 * answer from either side, and goes by position alone.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Engine.Tests.Physics;

public class IntersectsTests
{
    [Fact]
    public void Turned_boxes_meet_only_where_their_shapes_do_not_where_their_bounds_do()
    {
        var engine = new GameEngine();
        var a = new SceneObject(engine, "A").AddComponent<BoxCollider>();
        a.Size = new(4, 1, 1);
        // The long side now runs from (-x, +z) to (+x, -z), so (1.2, -1.2) lies on it and (1.2,
        // 1.2) beside it.
        a.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
        var b = new SceneObject(engine, "B").AddComponent<BoxCollider>();
        b.IsTrigger = true;
        b.Transform.Position = new(1.2f, 0, 1.2f);
        b.Size = new(0.5f, 0.5f, 0.5f);

        // B sits inside A's bounds but beside the turned box itself.
        Assert.True(a.Bounds.Intersects(b.Bounds));
        Assert.False(a.Intersects(b));
        b.Transform.Position = new(1.2f, 0, -1.2f);
        Assert.True(a.Intersects(b));
        Assert.True(b.Intersects(a));
        // Switching B off must not change the answer.
        b.Enabled = false;
        Assert.True(a.Intersects(b));
        b.Transform.Position = new(10, 0, 0);
        Assert.False(a.Intersects(b));
    }
}
