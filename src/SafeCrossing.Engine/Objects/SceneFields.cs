/*
 * Works out by reflection which members of a component type count as scene settings, and keeps the
 * answer per type. Of serves the list from the cache and runs Collect when a type is not there
 * yet; Find searches that same list by name. ObjectCloner walks the list to copy settings, so a
 * member that Collect leaves out is not carried over by its CopyFields.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SafeCrossing.Engine.Objects;

/// <summary>
/// The scene settings of a component type, base classes first: its public instance fields,
/// the non-public fields marked <see cref="SceneFieldAttribute"/>, and its public read-write
/// properties (not those of <see cref="Component"/> itself); never delegates or events.
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SceneMember>> Cache = new();

    public static IReadOnlyList<SceneMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static SceneMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
        {
            // Names match case-sensitively and the first match wins: if a derived class hides a
            // base member's name, the base one is returned.
            if (m.Name == name) return m;
        }
        return null;
    }

    private static IReadOnlyList<SceneMember> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var members = new List<SceneMember>();
        // DeclaredOnly gives each class just its own members, so inherited ones are not listed
        // again; walking the chain also reaches private fields of base classes, which reflection
        // on the derived type would not return.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSceneFieldAttribute))) continue;
                // Skips the backing fields of auto-properties; the property itself is judged
                // below.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) members.Add(new SceneMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (p.GetIndexParameters().Length > 0 || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                if (p.IsDefined(typeof(NotSceneFieldAttribute))) continue;
                members.Add(new SceneMember(p));
            }
        }
        return members;
    }
}
