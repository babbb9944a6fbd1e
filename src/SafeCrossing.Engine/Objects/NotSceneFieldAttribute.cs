namespace SafeCrossing.Engine.Objects;

/// <summary>Keeps a public field out of scene files and clones: run-time state only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSceneFieldAttribute : Attribute;
