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

    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>The range in words, for a message: "from 3 to 64", "at least 0.01".</summary>
    public string Describe() => double.IsPositiveInfinity(Max) ? $"at least {Min}" : $"from {Min} to {Max}";
}
