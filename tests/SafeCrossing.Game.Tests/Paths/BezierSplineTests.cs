/*
 * Checks the points, velocity, direction and length of BezierSpline, then the edits that move,
 * add, insert and remove its control points, and last a single BezierCurve. Build and Straight
 * make the paths and Near compares with a tolerance, inside a GameWorld made for the test. A path
 * of n curves has 3n + 1 control points: indices divisible by three are anchors shared by
 * neighbouring curves, and the others are handles. Control points are set in local space, while
 * points, velocities and lengths are read in world space. Some edits are checked through the
 * messages they log.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.Paths;
using static SafeCrossing.Game.Tests.Paths.SplineKit;

namespace SafeCrossing.Game.Tests.Paths;

public class BezierSplineTests
{
    /// <summary>
    /// Evenly spaced points on a line give a constant velocity of three times the spacing, here 3,
    /// so expected values can be worked out by hand.
    /// </summary>
    private static readonly Vector3[] Line3 = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)];

    [Fact]
    public void A_straight_curve_has_constant_velocity_a_unit_direction_and_the_length_up_to_t_0_999()
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, Line3);
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
        {
            Near(new(3, 0, 0), spline.GetVelocity(t));
            Near(Vector3.UnitX, spline.GetDirection(t));
        }
        // With n samples the length is summed from t = 0 to (n - 1) / n. A thousand samples stop
        // at 0.999 and give 2.997, two stop at 0.5 and give 1.5, and one or none have no stretch
        // to measure.
        Assert.Equal(3f * 0.999f, spline.GetSplineLengthInWorldUnits(1000), 3);
        Assert.Equal(0f, spline.GetSplineLengthInWorldUnits(1));
        Assert.Equal(0f, spline.GetSplineLengthInWorldUnits(0));
        Assert.Equal(1.5f, spline.GetSplineLengthInWorldUnits(2), 5);
    }

    /// <summary>
    /// Values of t outside 0 to 1 are held at the ends and NaN counts as the start. Inside, t is
    /// shared equally among the three curves, so 1/3 is the border between the first and the
    /// second, at x = 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f)]
    [InlineData(1.5f, 9f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1f / 3, 3f)]
    [InlineData(2f / 3, 6f)]
    [InlineData(float.NaN, 0f)]
    public void Points_at_the_ends_and_at_curve_borders_are_the_anchors(float t, float x)
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, Straight(Vector3.Zero, new(9, 0, 0), curves: 3));
        Near(new(x, 0, 0), spline.GetPoint(t));
    }

    [Fact]
    public void Just_below_one_the_last_curve_is_used_rather_than_an_index_past_the_points()
    {
        using var world = new GameWorld();
        // Seven curves have 22 points, with indices 0 to 21, and the last curve starts at index
        // 18. A curve number of 7 would ask for points 21 to 24.
        var spline = Build(world.Engine, Straight(Vector3.Zero, new(21, 0, 0), curves: 7));
        Near(new(21, 0, 0), spline.GetPoint(0.99999994f), 1e-3f);
        // Velocity is measured over one curve's own t: a curve is 21 / 7 = 3 long, so it is 3 and
        // not 21.
        Near(new(3, 0, 0), spline.GetVelocity(0.99999994f), 1e-2f);
    }

    [Fact]
    public void A_spline_of_one_point_repeated_has_no_direction()
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, [Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        // The velocity is zero here, and normalising a zero vector would give NaN, so the
        // direction must come back as zero.
        Assert.Equal(Vector3.Zero, spline.GetDirection(0.3f));
        Assert.Equal(Vector3.Zero, spline.GetDirectionTowardsNextPoint(0.3f));
    }

    [Fact]
    public void The_transform_moves_and_scales_points_but_only_scales_velocity_and_the_length_follows_it()
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, Line3);
        // Measured once before the transform changes, so a remembered length would show up as a
        // stale 2.997 below.
        Assert.Equal(2.997f, spline.GetSplineLengthInWorldUnits(1000), 3);
        spline.Transform.Position = new(10, 0, 0);
        spline.Transform.LocalScale = new(2, 2, 2);
        // The local point 1.5 is doubled and then moved: 2 * 1.5 + 10 = 13. Velocity is only
        // doubled, from 3 to 6.
        Near(new(13, 0, 0), spline.GetPoint(0.5f));
        Near(new(6, 0, 0), spline.GetVelocity(0.5f));
        Assert.Equal(5.994f, spline.GetSplineLengthInWorldUnits(1000), 3);
        // The look-ahead is about one world unit whatever the scale.
        Assert.Equal(1f, spline.GetDirectionTowardsNextPoint(0.2f).Length(), 2);
        // At the end of the path t can go no further, so the point ahead and the point here are
        // the same.
        Assert.Equal(Vector3.Zero, spline.GetDirectionTowardsNextPoint(1f));
    }

    [Fact]
    public void The_remembered_length_follows_a_parent_that_moves_and_an_edit_of_the_points()
    {
        using var world = new GameWorld();
        var parent = new Engine.Objects.SceneObject(world.Engine, "Parent").Transform;
        var spline = Build(world.Engine, Line3, parent: parent);
        Assert.Equal(2.997f, spline.GetSplineLengthInWorldUnits(1000), 3);
        // Only the parent changes, not the spline's own transform, yet the length must triple: 3 *
        // 2.997 = 8.991.
        parent.LocalScale = new(3, 3, 3);
        Assert.Equal(8.991f, spline.GetSplineLengthInWorldUnits(1000), 3);
        Near(new(4.5f, 0, 0), spline.GetPoint(0.5f));
        spline.SetControlPoint(3, new(6, 0, 0));
        // The end is now at 6 in local space, so the path is 3 * 6 = 18 long. Sampling stops a
        // little short of that, hence the loose precision.
        Assert.Equal(18f, spline.GetSplineLengthInWorldUnits(1000), 1);
        var length = spline.GetSplineLengthInWorldUnits(1000);
        // The look-ahead adds 1 / length to t. With a stale length the step would differ and this
        // exact comparison would fail.
        Assert.Equal(spline.GetPoint(0.5f + 1f / length) - spline.GetPoint(0.5f), spline.GetDirectionTowardsNextPoint(0.5f));
    }

    [Fact]
    public void The_look_ahead_gives_the_same_vector_as_measuring_anew_and_allocates_nothing()
    {
        using var world = new GameWorld();
        var curved = Build(world.Engine, [new(0, 0, 0), new(0, 0, 5), new(5, 0, 5), new(5, 0, 0), new(5, 0, -5), new(10, 0, -5), new(10, 0, 0)]);
        curved.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var expectedLength = curved.GetSplineLengthInWorldUnits(1000);
        foreach (var t in new[] { 0f, 0.13f, 0.5f, 0.77f, 0.999f })
        {
            // The same sum written out by hand. The comparison has no tolerance, so a remembered
            // length must lead to the very same floats.
            var fresh = curved.GetPoint(t + 1f / expectedLength) - curved.GetPoint(t);
            Assert.Equal(fresh, curved.GetDirectionTowardsNextPoint(t));
        }
        // The loop above has already called the method, so costs of a first call are not counted
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) _ = curved.GetDirectionTowardsNextPoint(i / 1000f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Adding_a_curve_to_the_default_spline_continues_along_x_and_removing_the_last_one_is_refused()
    {
        using var world = new GameWorld();
        using var log = LogCapture.Start();
        var spline = new Engine.Objects.SceneObject(world.Engine).AddComponent<BezierSpline>();
        // A spline starts with one curve, and that one can't be removed: the call logs a message
        // and leaves the four points alone.
        spline.RemoveLastCurve();
        Assert.True(log.Contains("You cannot remove origin points"));
        Assert.Equal(4, spline.ControlPointCount);

        spline.AddCurve();
        // The new curve adds three points, one unit apart along x, after the last one: 4 is
        // followed by 5, 6 and 7.
        Assert.Equal(Enumerable.Range(1, 7).Select(x => new Vector3(x, 0, 0)), Points(spline));
        Assert.Equal(2, spline.CurveCount);
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(BezierControlPointMode.Aligned, spline.GetControlPointMode(i)));

        spline.RemoveLastCurve();
        Assert.Equal(Enumerable.Range(1, 4).Select(x => new Vector3(x, 0, 0)), Points(spline));
        spline.SetControlPoint(2, new(9, 9, 9));
        // Reset puts back the default four points at x = 1 to 4, whatever was edited before.
        spline.Reset();
        Assert.Equal(Enumerable.Range(1, 4).Select(x => new Vector3(x, 0, 0)), Points(spline));
    }

    [Fact]
    public void Modes_keep_the_handles_about_an_inner_anchor_and_never_touch_the_ends_of_an_open_path()
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0)]);

        spline.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        spline.SetControlPoint(2, new(2, 1, 0));
        // Mirrored puts the other handle at twice the anchor minus the moved one: 2 * (3, 0, 0) -
        // (2, 1, 0) = (4, -1, 0).
        Near(2 * new Vector3(3, 0, 0) - new Vector3(2, 1, 0), spline.GetControlPoint(4));

        // Sets the second handle two units from the anchor, so that the two handles can differ in
        // length once the mode is Aligned.
        spline.SetControlPoint(4, new(5, 0, 0));
        spline.SetControlPointMode(3, BezierControlPointMode.Aligned);
        spline.SetControlPoint(2, new(3, 1, 0));
        Assert.Equal(2f, Vector3.Distance(spline.GetControlPoint(3), spline.GetControlPoint(4)), 4);
        // Aligned turns the other handle to the opposite side but keeps its own length. The moved
        // handle is one unit above the anchor, so the other ends two units below it.
        Near(new(3, -2, 0), spline.GetControlPoint(4));

        // The first and last anchors have one handle each: their modes are not enforced.
        spline.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        spline.SetControlPoint(1, new(1, 5, 0));
        Near(new(0, 0, 0), spline.GetControlPoint(0));
        spline.SetControlPointMode(6, BezierControlPointMode.Mirrored);
        spline.SetControlPoint(5, new(5, 5, 0));
        Near(new(6, 0, 0), spline.GetControlPoint(6));
    }

    [Fact]
    public void Moving_an_anchor_carries_its_handles_and_in_a_loop_the_first_anchor_is_the_last()
    {
        using var world = new GameWorld();
        var square = Build(world.Engine, [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(3, 0, 1), new(3, 0, 2), new(3, 0, 3),
            new(2, 0, 3), new(1, 0, 3), new(0, 0, 0)], loop: true);
        var before = Points(square);
        // Moves the shared anchor by -1 along z. Its handles are points 1 and 8, on either side of
        // the seam, and both must follow, while point 4 belongs to another anchor and stays.
        square.SetControlPoint(0, new(0, 0, -1));
        var after = Points(square);
        Near(before[1] + new Vector3(0, 0, -1), after[1]);
        Near(before[8] + new Vector3(0, 0, -1), after[8]);
        Near(new(0, 0, -1), after[9]);
        Near(before[4], after[4]);

        square.SetControlPoint(9, new(0, 0, -2));
        Near(new(0, 0, -2), square.GetControlPoint(0));
        // The offset is counted from the first positions, so the two moves add up to -2.
        Near(before[1] + new Vector3(0, 0, -2), square.GetControlPoint(1));

        // The loop's first and last mode are one.
        square.SetControlPointMode(9, BezierControlPointMode.Mirrored);
        Assert.Equal(BezierControlPointMode.Mirrored, square.GetControlPointMode(0));
        // Across the seam, handles 8 and 1 mirror each other about the joined anchor.
        Near(2 * square.GetControlPoint(0) - square.GetControlPoint(8), square.GetControlPoint(1));
    }

    [Fact]
    public void Closing_a_path_joins_its_end_to_its_start_and_added_curves_keep_it_closed()
    {
        using var world = new GameWorld();
        var spline = new Engine.Objects.SceneObject(world.Engine).AddComponent<BezierSpline>();
        spline.AddCurve();
        // Closing moves the last point onto the first and adds no points: the count is still 7
        // before the next curve.
        spline.Loop = true;
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(6));
        spline.AddCurve();
        Assert.Equal(10, spline.ControlPointCount);
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(9));
        spline.Loop = false;
        Assert.False(spline.Loop);
        // Switching the loop off only clears the flag; the ends stay where closing put them.
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(9));
    }

    [Fact]
    public void A_curve_inserted_after_an_inner_anchor_shifts_the_later_points_in_order_and_says_each_step()
    {
        using var world = new GameWorld();
        // The y values 0, 1, 2 repeat, so points that end up in the wrong order are noticed.
        var original = Enumerable.Range(0, 10).Select(i => new Vector3(i, i % 3, 0)).ToArray();
        var spline = Build(world.Engine, original);
        // Capture starts after Build, so the first line in the log belongs to the insertion.
        using var log = LogCapture.Start();
        spline.AddCurveAfterSelected(3);

        var points = Points(spline);
        Assert.Equal(13, points.Length);
        Assert.Equal(original[..4], points[..4]);
        // Old points 4 to 9 move up by three to 7 to 12, and the new curve fills 4 to 6. Old point
        // 7 must survive the write of point 4 into its place.
        Assert.Equal(original[4..], points[7..]);
        Assert.Equal(new[] { original[3] + Vector3.UnitX, original[3] + 2 * Vector3.UnitX, original[3] + 3 * Vector3.UnitX }, points[4..7]);

        var lines = log.Messages.ToList();
        Assert.Equal(["Got index 3", "got value 0 while index is 3", "Got point of index 3", "Array BEFORE resize 10", "Array AFTER resize 13"], lines[..5]);
        Assert.Equal("Index 12 has value (0, 0, 0)", lines[5 + 12]);
        Assert.Equal(["Control points count 13", "First index 4"], lines[18..20]);
        Assert.Equal(["Trying to move point 4 to position 7", "Vector before change (7, 1, 0)", "Vector after change (4, 1, 0)"], lines[20..23]);
        Assert.Equal(["Trying to move point 9 to position 12", "Vector before change (0, 0, 0)", "Vector after change (9, 0, 0)"], lines[^3..]);
    }

    /// <summary>
    /// The logged value is index % 3, which is -1 for -1 in C#. Index -1 is refused, and index 7 is
    /// a handle that leads to point 10, past the last index 9, so neither changes the path. Index
    /// 9, the last anchor, and its handle 8 append a curve, and the count goes from 10 to 13.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "Got index -1", "got value -1 while index is -1", "Something went terribly wrong", "Got point of index -1", "Choose point first" }, 10)]
    [InlineData(7, new[] { "Got index 7", "got value 1 while index is 7", "Got point of index 10" }, 10)]
    [InlineData(9, new[] { "Got index 9", "Got point of index -10" }, 13)]
    [InlineData(8, new[] { "Got index 8", "Got point of index -10" }, 13)]
    public void Inserting_without_a_usable_point_changes_nothing_and_at_the_end_appends(int index, string[] expected, int count)
    {
        using var world = new GameWorld();
        var spline = Build(world.Engine, Straight(Vector3.Zero, new(9, 0, 0), curves: 3));
        var before = Points(spline);
        using var log = LogCapture.Start();
        spline.AddCurveAfterSelected(index);
        Assert.Equal(expected, log.Messages);
        Assert.Equal(count, spline.ControlPointCount);
        // The expected count tells the two outcomes apart: 10 means untouched, and otherwise three
        // points follow (9, 0, 0) in unit steps along x.
        if (count == 10) Assert.Equal(before, Points(spline));
        else Assert.Equal(before.Append(new(10, 0, 0)).Append(new(11, 0, 0)).Append(new(12, 0, 0)), Points(spline));
    }

    [Fact]
    public void A_single_curve_component_samples_its_four_points_in_world_space()
    {
        using var world = new GameWorld();
        var curve = new Engine.Objects.SceneObject(world.Engine).AddComponent<BezierCurve>();
        curve.Transform.Position = new(0, 5, 0);
        // Halfway between x = 1 and x = 4 is 2.5, and the height of 5 comes from the transform.
        // The velocity below leaves that offset out.
        Near(new(2.5f, 5, 0), curve.GetPoint(0.5f));
        Near(new(3, 0, 0), curve.GetVelocity(0.5f));
        Near(Vector3.UnitX, curve.GetDirection(0.1f));
    }
}
