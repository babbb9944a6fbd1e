/*
 * Checks positions, rotations and scales of transforms in parent chains against values worked out
 * by hand or from the local matrices. Forward is +Z turned by the rotation, and matrices follow
 * the row-vector order of System.Numerics, local first and parent after. Most comparisons go
 * through Near, while the test of kept world matrices asks for exact equality.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the distance between the points, not each coordinate, and it must be strictly less
    /// than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_y_swings_forward_towards_plus_x_and_pitch_looks_down()
    {
        var engine = new GameEngine();
        var t = new SceneObject(engine).Transform;
        t.EulerAngles = new(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // Assigning the angles replaces the whole rotation, so this pitch starts from no turn and
        // not from the yaw above.
        t.EulerAngles = new(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(89, 45, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // rotations are compared because equal ones can have different angles, such as 350 and
        // -10.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Children_follow_the_parent_and_reparenting_keeps_or_drops_the_world_pose()
    {
        var engine = new GameEngine();
        var parent = new SceneObject(engine, "P").Transform;
        parent.Position = new(10, 0, 0);
        parent.EulerAngles = new(0, 90, 0);
        parent.LocalScale = new(2, 2, 2);
        var child = new SceneObject(engine, "C", parent).Transform;
        child.LocalPosition = new(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and moved
        // by the parent's 10 to (12, 0, 0).
        Near(new(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        var other = new SceneObject(engine, "O").Transform;
        child.SetParent(other, worldPositionStays: true);
        Near(new(12, 0, 0), child.Position);
        Near(new(2, 2, 2), child.LossyScale);
        // The local values (12, 0, 0) now stay and are read under the old parent again, so the
        // child lands elsewhere: scaled to 24 and turned towards -Z, it is at (10, 0, -24).
        child.SetParent(parent, worldPositionStays: false);
        Near(new(12, 0, 0), child.LocalPosition);
        Near(parent.TransformPoint(new(12, 0, 0)), child.Position);
        Assert.Equal(parent, child.Parent);
        Assert.Same(child, parent.Find("C"));
    }

    [Fact]
    public void A_kept_world_pose_follows_every_change_above_it()
    {
        var engine = new GameEngine();
        var root = new SceneObject(engine, "Root").Transform;
        var mid = new SceneObject(engine, "Mid", root).Transform;
        var leaf = new SceneObject(engine, "Leaf", mid).Transform;
        var other = new SceneObject(engine, "Other").Transform;
        leaf.LocalPosition = new(0, 0, 1);
        mid.LocalPosition = new(1, 0, 0);
        other.Position = new(0, 5, 0);

        // Worked out from the local poses alone, with nothing kept.
        static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

        // The changes are applied in this order to the same objects and build on each other; "the
        // new parent moves" matters to the leaf only after mid has gone under other.
        var changes = new (string What, Action Change)[]
        {
            ("root moves", () => root.Position = new(3, 0, 0)),
            ("root turns", () => root.EulerAngles = new(0, 90, 0)),
            ("mid scales", () => mid.LocalScale = new(2, 1, 2)),
            ("mid turns twice before a read", () => { mid.Rotate(new(0, 10, 0)); mid.Rotate(new(0, 10, 0)); }),
            ("mid moves under another parent", () => mid.SetParent(other, worldPositionStays: false)),
            ("the new parent moves", () => other.Position = new(-2, 5, 0)),
            ("leaf moves itself", () => leaf.LocalPosition = new(0, 1, 1)),
        };
        // Reads the matrix once before the first change, so there is already a kept value that
        // could go stale.
        _ = leaf.LocalToWorld;
        foreach (var (what, change) in changes)
        {
            change();
            // Exact equality, so the kept matrix has to come from the same products in the same
            // order as Fresh. A different grouping could differ in the last bits and fail here.
            Assert.True(leaf.LocalToWorld == Fresh(leaf), what);
            Near(Vector3.Transform(Vector3.Zero, Fresh(leaf)), leaf.Position);
            // The left side is the leaf's Z axis in the world with its scale still in it. The two
            // sides agree because mid scales X and Z alike and the turns are about Y, which leaves
            // no shear.
            Near(Vector3.Transform(Vector3.UnitZ, Fresh(leaf)) - Vector3.Transform(Vector3.Zero, Fresh(leaf)), Vector3.Transform(Vector3.UnitZ, leaf.Rotation) * leaf.LossyScale.Z);
            Assert.True(Matrix4x4.Invert(Fresh(leaf), out var inverse) && leaf.WorldToLocal == inverse, what);
        }
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_the_given_up()
    {
        var engine = new GameEngine();
        var t = new SceneObject(engine).Transform;
        t.Position = new(0, 1, 0);
        t.LookAt(new Vector3(5, 1, 5), Vector3.UnitY);
        // From (0, 1, 0) to (5, 1, 5) the direction is level, about (0.707, 0, 0.707), so up stays
        // exactly +Y.
        Near(Vector3.Normalize(new(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_descendant()
    {
        var engine = new GameEngine();
        var a = new SceneObject(engine, "A").Transform;
        var b = new SceneObject(engine, "B", a).Transform;
        // B already hangs under A, and accepting this would close a loop in which a walk up the
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
