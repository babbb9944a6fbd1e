using System.Diagnostics.CodeAnalysis;

namespace SafeCrossing.Engine.Objects;

/// <summary>The presence rule: a reference counts only if it is set and its object still exists.</summary>
public static class Presence
{
    public static bool IsPresent([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
