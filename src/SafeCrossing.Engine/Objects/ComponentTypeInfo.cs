/*
 * Looks up by reflection which of Start, Update and LateUpdate a component type overrides, and
 * caches the answer per type, so the lookup is not repeated for each component attached.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SafeCrossing.Engine.Objects;

/// <summary>Which frame methods a component type overrides, so the frame calls only those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasStart = Overrides(type, nameof(Component.Start));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public bool HasStart { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // The non-public flag is needed because these methods are protected internal. An override
        // in an intermediate base class counts too, since its declaring type is no longer
        // Component.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
