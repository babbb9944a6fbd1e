using System.Collections.Concurrent;
using System.Reflection;

namespace SafeCrossing.Engine.Objects;

/// <summary>
/// The scene settings of a component type: its public instance fields and the non-public
/// ones marked <see cref="SceneFieldAttribute"/>, base classes first; never delegates.
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSceneFieldAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) fields.Add(f);
            }
        }
        return fields;
    }
}
