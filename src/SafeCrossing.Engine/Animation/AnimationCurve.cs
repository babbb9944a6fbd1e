using System.Numerics;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// One animated property of a clip: which object below the animated one (a slash-separated
/// path of names, "" for the object itself), which property, and keys sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public AnimationCurve(
        string path,
        AnimatedProperty property,
        IEnumerable<AnimationKey> keys,
        CurveInterpolation interpolation = CurveInterpolation.Linear,
        string? componentType = null,
        string? member = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (property == AnimatedProperty.ComponentFloat && (string.IsNullOrEmpty(componentType) || string.IsNullOrEmpty(member)))
        {
            throw new ArgumentException("A component curve needs a component type and a member name.");
        }
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        Path = path;
        Property = property;
        // An active flag has no in-between: it always steps.
        Interpolation = property == AnimatedProperty.Active ? CurveInterpolation.Constant : interpolation;
        ComponentType = property == AnimatedProperty.ComponentFloat ? componentType : null;
        Member = property == AnimatedProperty.ComponentFloat ? member : null;
        _times = [.. sorted.Select(k => k.Time)];
        _values = [.. sorted.Select(k => k.Value)];
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public CurveInterpolation Interpolation { get; }

    /// <summary>For a component curve: the component's type name.</summary>
    public string? ComponentType { get; }

    /// <summary>For a component curve: the float field or property.</summary>
    public string? Member { get; }

    public AnimationKey GetKey(int index) => new(_times[index], _values[index]);

    /// <summary>The time of the last key.</summary>
    public float EndTime => _times[^1];

    /// <summary>The value at a time; before the first key it is the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time)
    {
        var n = _times.Length;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        // The first key after the time; the one before it starts the segment.
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] > time) hi = mid;
            else lo = mid + 1;
        }
        var k = lo - 1;
        if (Interpolation == CurveInterpolation.Constant) return _values[k];
        var span = _times[lo] - _times[k];
        var t = span <= 0f ? 1f : (time - _times[k]) / span;
        return Vector3.Lerp(_values[k], _values[lo], t);
    }
}
