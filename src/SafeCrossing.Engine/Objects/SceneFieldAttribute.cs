namespace SafeCrossing.Engine.Objects;

/// <summary>Marks a non-public field as a scene setting: scene files set it and clones copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
