namespace SafeCrossing.Engine.Objects;

/// <summary>
/// The values a whole-number scene setting may take; a file that gives one outside is refused
/// with the range, rather than the value being quietly changed.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}
