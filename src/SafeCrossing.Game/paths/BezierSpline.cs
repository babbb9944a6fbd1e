using System.Globalization;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// A path of cubic Bézier curves in the object's local space, sampled in world space through
/// the object's transform. The whole path runs over t from 0 to 1, each curve taking an equal
/// share whatever its length, so t is not a distance. The editing operations serve the
/// authoring of paths; play only samples.
/// </summary>
public sealed class BezierSpline : Component
{
    /// <summary>Chords used to measure the path for the look-ahead of <see cref="GetDirectionTowardsNextPoint"/>.</summary>
    public const int LookAheadPrecision = 1000;

    [SceneField] private Vector3[] points = DefaultPoints();
    [SceneField] private BezierControlPointMode[] modes = DefaultModes();
    [SceneField] private bool loop;

    // Vehicles and walkers ask for the length every frame; it only changes with the points or
    // the transform, so it is remembered until one of them changes.
    private readonly TransformWatch _watch = new();
    private Matrix4x4 _localToWorld;
    private Vector3[]? _measuredPoints;
    private int _measuredEdits = -1;
    private int _measuredPrecision;
    private float _measuredLength;
    private int _edits;

    public int CurveCount => (points.Length - 1) / 3;

    public int ControlPointCount => points.Length;

    [NotSceneField]
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            _edits++;
            if (!value) return;
            modes[^1] = modes[0];
            SetControlPoint(0, points[0]);
        }
    }

    public Vector3 GetControlPoint(int index) => points[index];

    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    public Vector3 GetPoint(float t)
    {
        var i = Locate(t, out var u);
        return Vector3.Transform(Bezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], u), LocalToWorld());
    }

    /// <summary>The derivative with respect to the parameter of the curve holding t (not multiplied by the curve count), turned and scaled into the world.</summary>
    public Vector3 GetVelocity(float t)
    {
        var i = Locate(t, out var u);
        var matrix = LocalToWorld();
        return Vector3.Transform(Bezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], u), matrix) - matrix.Translation;
    }

    public Vector3 GetDirection(float t) => Normalized(GetVelocity(t));

    /// <summary>Sum of precision − 1 chords, the last ending at t = (precision − 1) / precision.</summary>
    public float GetSplineLengthInWorldUnits(int precision)
    {
        if (precision <= 1) return 0f;
        LocalToWorld();
        if (precision == _measuredPrecision && _measuredEdits == _edits && ReferenceEquals(_measuredPoints, points)) return _measuredLength;

        var step = 1f / precision;
        var length = 0f;
        for (var k = 1; k < precision; k++) length += Vector3.Distance(GetPoint(step * (k - 1)), GetPoint(step * k));

        _measuredPrecision = precision;
        _measuredEdits = _edits;
        _measuredPoints = points;
        _measuredLength = length;
        return length;
    }

    /// <summary>From the point at t to the point about one world unit further on; shorter near the end, zero at t ≥ 1.</summary>
    public Vector3 GetDirectionTowardsNextPoint(float t)
    {
        var length = GetSplineLengthInWorldUnits(LookAheadPrecision);
        return GetPoint(t + 1f / length) - GetPoint(t);
    }

    public void SetControlPoint(int index, Vector3 point)
    {
        _edits++;
        var n = points.Length;
        if (index % 3 == 0)
        {
            var delta = point - points[index];
            if (loop && index == 0)
            {
                points[1] += delta;
                points[n - 2] += delta;
                points[n - 1] = point;
            }
            else if (loop && index == n - 1)
            {
                points[0] = point;
                points[1] += delta;
                points[index - 1] += delta;
            }
            else
            {
                if (index > 0) points[index - 1] += delta;
                if (index + 1 < n) points[index + 1] += delta;
            }
        }
        points[index] = point;
        EnforceMode(index);
    }

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        _edits++;
        var m = (index + 1) / 3;
        modes[m] = mode;
        if (loop)
        {
            if (m == 0) modes[^1] = mode;
            else if (m == modes.Length - 1) modes[0] = mode;
        }
        EnforceMode(index);
    }

    public void AddCurve()
    {
        _edits++;
        var last = points[^1];
        Array.Resize(ref points, points.Length + 3);
        points[^3] = last + new Vector3(1, 0, 0);
        points[^2] = last + new Vector3(2, 0, 0);
        points[^1] = last + new Vector3(3, 0, 0);
        Array.Resize(ref modes, modes.Length + 1);
        modes[^1] = modes[^2];
        EnforceMode(points.Length - 4);
        if (loop) CloseLoop();
    }

    public void RemoveLastCurve()
    {
        if (points.Length < 5)
        {
            Log.Info("You cannot remove origin points");
            return;
        }
        _edits++;
        Array.Resize(ref points, points.Length - 3);
        Array.Resize(ref modes, modes.Length - 1);
        modes[^1] = modes[^2];
        EnforceMode(points.Length - 4);
    }

    /// <summary>Inserts a curve after the point chosen from the selected one (−1 when nothing is selected).</summary>
    public void AddCurveAfterSelected(int index)
    {
        Log.Info("Got index " + index);
        var last = GetIndexOfLastPointInSpline(index);
        Log.Info("Got point of index " + last);
        if (last == -10)
        {
            AddCurve();
            return;
        }
        if (last == -1)
        {
            Log.Info("Choose point first");
            return;
        }
        var oldCount = points.Length;
        if (last < 0 || last >= oldCount) return;

        _edits++;
        var anchor = points[last];
        var old = (Vector3[])points.Clone();
        Log.Info("Array BEFORE resize " + oldCount);
        Array.Resize(ref points, oldCount + 3);
        Log.Info("Array AFTER resize " + points.Length);
        for (var i = 0; i < points.Length; i++) Log.Info("Index " + i + " has value " + Format(points[i]));
        Log.Info("Control points count " + points.Length);
        Log.Info("First index " + (last + 1));
        for (var j = last + 1; j < oldCount; j++)
        {
            Log.Info("Trying to move point " + j + " to position " + (j + 3));
            Log.Info("Vector before change " + Format(points[j + 3]));
            points[j + 3] = old[j];
            Log.Info("Vector after change " + Format(points[j + 3]));
        }
        points[last + 1] = anchor + new Vector3(1, 0, 0);
        points[last + 2] = anchor + new Vector3(2, 0, 0);
        points[last + 3] = anchor + new Vector3(3, 0, 0);
        Array.Resize(ref modes, modes.Length + 1);
        modes[^1] = modes[^2];
        EnforceMode(0);
        if (loop) CloseLoop();
    }

    /// <summary>Removing a chosen curve is not offered.</summary>
    public void RemoveSelectedCurve(int index) => _ = index;

    public void Reset()
    {
        _edits++;
        points = DefaultPoints();
        modes = DefaultModes();
    }

    internal static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    private int GetIndexOfLastPointInSpline(int index)
    {
        var n = points.Length;
        if (index is 0 or 1) return 1;
        if (index == n - 1 || index == n - 2) return -10;
        var remainder = index % 3;
        Log.Info("got value " + remainder + " while index is " + index);
        switch (remainder)
        {
            case 0: return index;
            case 1: return index + 3;
            case 2: return index + 2;
            default:
                Log.Info("Something went terribly wrong");
                return -1;
        }
    }

    private void EnforceMode(int index)
    {
        var m = (index + 1) / 3;
        var mode = modes[m];
        if (mode == BezierControlPointMode.Free || (!loop && (m == 0 || m == modes.Length - 1))) return;

        var n = points.Length;
        var a = m * 3;
        int kept, adjusted;
        if (index <= a)
        {
            kept = a == 0 ? n - 2 : a - 1;
            adjusted = a + 1 >= n ? 1 : a + 1;
        }
        else
        {
            kept = a + 1 >= n ? 1 : a + 1;
            adjusted = a == 0 ? n - 2 : a - 1;
        }
        var tangent = points[a] - points[kept];
        if (mode == BezierControlPointMode.Aligned) tangent = Normalized(tangent) * Vector3.Distance(points[a], points[adjusted]);
        points[adjusted] = points[a] + tangent;
    }

    private void CloseLoop()
    {
        points[^1] = points[0];
        modes[^1] = modes[0];
        EnforceMode(0);
    }

    /// <summary>The first point of the curve that holds t, and t within that curve.</summary>
    private int Locate(float t, out float u)
    {
        if (t >= 1f)
        {
            u = 1f;
            return points.Length - 4;
        }
        // A NaN parameter (a broken caller) reads as the start rather than an index far outside.
        var s = (float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f)) * CurveCount;
        var i = (int)s;
        u = s - i;
        // Just below 1, t × curves can round up to the curve count: that is the end of the last curve.
        if (i >= CurveCount)
        {
            u = 1f;
            return points.Length - 4;
        }
        return i * 3;
    }

    private Matrix4x4 LocalToWorld()
    {
        if (_watch.Changed(Transform))
        {
            _localToWorld = Transform.LocalToWorld;
            _measuredEdits = -1;
        }
        return _localToWorld;
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    private static Vector3[] DefaultPoints() => [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];

    private static BezierControlPointMode[] DefaultModes() => [BezierControlPointMode.Aligned, BezierControlPointMode.Aligned];
}
