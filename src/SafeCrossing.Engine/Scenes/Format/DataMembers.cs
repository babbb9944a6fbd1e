/*
 * Decides by reflection which members of a plain data type a file may set, and which types a JSON
 * object can become. Find returns the member to write, Names offers member names, and CanMake
 * judges the type itself. No state is kept between calls.
 */
using System.Reflection;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>What a file may set on a plain data class or struct: its public fields and public read-write properties.</summary>
internal static class DataMembers
{
    public static SceneMember? Find(Type type, string name)
    {
        // Names match case-sensitively, and a field is tried before a property. A readonly field
        // is not accepted.
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is { IsInitOnly: false, IsLiteral: false }) return new SceneMember(field);
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // An init accessor counts as a public set method, so init-only properties are accepted;
        // indexers are not.
        if (property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0)
        {
            return new SceneMember(property);
        }
        return null;
    }

    public static IEnumerable<string> Names(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0).Select(p => p.Name));

    /// <summary>A type a JSON object can be made into.</summary>
    public static bool CanMake(Type type) =>
        type != typeof(object) && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && type != typeof(Transform)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}
