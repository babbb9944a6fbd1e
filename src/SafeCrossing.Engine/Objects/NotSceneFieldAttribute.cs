namespace SafeCrossing.Engine.Objects;

/// <summary>Keeps a public field out of scene files and clones: run-time state only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneFieldAttribute : Attribute;
