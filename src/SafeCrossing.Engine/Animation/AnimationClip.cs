namespace SafeCrossing.Engine.Animation;

/// <summary>A named animation: curves over a length of seconds, played once or looping.</summary>
public sealed class AnimationClip
{
    private readonly AnimationCurve[] _curves;

    /// <param name="length">Seconds; by default the time of the last key of any curve.</param>
    public AnimationClip(string name, IEnumerable<AnimationCurve> curves, float? length = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        _curves = [.. curves];
        var end = 0f;
        foreach (var c in _curves) end = MathF.Max(end, c.EndTime);
        var l = length ?? end;
        if (!float.IsFinite(l) || l < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be zero or more seconds.");
        Name = name;
        Length = l;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Where in the clip a playing time falls: wrapped when looping, held at the ends otherwise.</summary>
    public float SampleTime(double time, bool loop)
    {
        if (Length <= 0f) return 0f;
        if (!loop) return (float)Math.Clamp(time, 0.0, Length);
        var wrapped = time % Length;
        if (wrapped < 0) wrapped += Length;
        return (float)wrapped;
    }

    public override string ToString() => Name;
}
