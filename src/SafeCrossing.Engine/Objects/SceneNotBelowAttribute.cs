namespace SafeCrossing.Engine.Objects;

/// <summary>
/// A numeric scene setting that may not be smaller than another setting of the same component
/// (the far end of a range and its near end). A file, or a prefab use's override, whose values
/// together break it is refused; a setting the file does not give counts with its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNotBelowAttribute(string other) : Attribute
{
    /// <summary>The name of the setting this one may not fall below.</summary>
    public string Other { get; } = other;
}
