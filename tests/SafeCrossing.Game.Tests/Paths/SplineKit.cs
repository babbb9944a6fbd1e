using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Paths;

namespace SafeCrossing.Game.Tests.Paths;

/// <summary>Builds splines through their own editing operations, as an authoring tool would.</summary>
public static class SplineKit
{
    /// <summary>A spline with exactly these points (3c + 1 of them), every anchor free; a loop repeats its first point last.</summary>
    public static BezierSpline Build(GameEngine engine, Vector3[] points, bool loop = false, string name = "Path", Transform? parent = null)
    {
        var spline = new SceneObject(engine, name, parent).AddComponent<BezierSpline>();
        while (spline.ControlPointCount < points.Length) spline.AddCurve();
        for (var i = 0; i < points.Length; i += 3) spline.SetControlPointMode(i, BezierControlPointMode.Free);
        for (var i = 0; i < points.Length; i += 3) spline.SetControlPoint(i, points[i]);
        for (var i = 0; i < points.Length; i++)
        {
            if (i % 3 != 0) spline.SetControlPoint(i, points[i]);
        }
        if (loop) spline.Loop = true;
        return spline;
    }

    /// <summary>A straight line from a to b as curves of equal length, its handles on the line.</summary>
    public static Vector3[] Straight(Vector3 a, Vector3 b, int curves = 1)
    {
        var points = new Vector3[curves * 3 + 1];
        for (var i = 0; i < points.Length; i++) points[i] = Vector3.Lerp(a, b, i / (float)(points.Length - 1));
        return points;
    }

    public static Vector3[] Points(BezierSpline spline) =>
        Enumerable.Range(0, spline.ControlPointCount).Select(spline.GetControlPoint).ToArray();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
