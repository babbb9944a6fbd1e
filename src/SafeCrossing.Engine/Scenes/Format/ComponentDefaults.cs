using System.Collections.Concurrent;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// A fresh, unattached instance of a component type, made once, to read the values its code
/// gives settings a file leaves out. Null for a type that cannot be made without an object.
/// </summary>
internal static class ComponentDefaults
{
    private static readonly ConcurrentDictionary<Type, object?> Cache = new();

    public static object? Of(Type type) => Cache.GetOrAdd(type, Make);

    private static object? Make(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            return null;
        }
    }
}
