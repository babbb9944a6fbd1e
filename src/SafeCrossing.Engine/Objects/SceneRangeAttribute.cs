namespace SafeCrossing.Engine.Objects;

/// <summary>
/// The values a numeric scene setting may take; a file that gives one outside is refused with
/// the range, rather than the value being quietly changed. An infinite end is no bound.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>The value must lie above <see cref="Min"/>, not on it (a length that cannot be 0).</summary>
    public bool MinExclusive { get; init; }

    public bool Contains(double value) =>
        (MinExclusive ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range in words, for a message: "from 3 to 64", "above 0".</summary>
    public string Describe()
    {
        if (double.IsPositiveInfinity(Max)) return MinExclusive ? $"above {Min}" : $"at least {Min}";
        return MinExclusive ? $"above {Min} up to {Max}" : $"from {Min} to {Max}";
    }
}
