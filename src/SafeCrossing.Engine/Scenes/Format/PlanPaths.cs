namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>Finds planned objects by name paths ("Rig/Camera") and their components by type name.</summary>
internal static class PlanPaths
{
    /// <summary>Walks the names of a path, the first among <paramref name="first"/>, the rest among children.</summary>
    public static ObjectPlan? Walk(IReadOnlyList<ObjectPlan> first, string path, string where, out string error)
    {
        error = "";
        var segments = path.Split('/');
        if (segments.Any(s => s.Length == 0))
        {
            error = $"'{path}' is not an object path";
            return null;
        }
        IReadOnlyList<ObjectPlan> candidates = first;
        ObjectPlan? found = null;
        for (var i = 0; i < segments.Length; i++)
        {
            var matches = candidates.Where(o => o.Name == segments[i]).Take(2).ToList();
            var soFar = string.Join('/', segments[..(i + 1)]);
            if (matches.Count == 0)
            {
                error = $"there is no object '{soFar}' {where}";
                return null;
            }
            if (matches.Count > 1)
            {
                error = $"the path '{soFar}' is ambiguous {where}: several objects there have that name";
                return null;
            }
            found = matches[0];
            candidates = found.Children;
        }
        return found;
    }

    /// <summary>
    /// The first component of the object whose type (or a base class or interface of it) is named
    /// <paramref name="typeName"/>, or the first that fits <paramref name="required"/> when no name is given.
    /// </summary>
    public static ComponentPlan? FindComponent(ObjectPlan owner, string? typeName, Type required, out string error)
    {
        error = "";
        if (typeName is null)
        {
            var fitting = owner.Components.FirstOrDefault(c => required.IsAssignableFrom(c.Type));
            if (fitting is null) error = $"'{owner.Path}' has no {required.Name} component";
            return fitting;
        }
        var named = owner.ComponentsNamed(typeName);
        if (named.Count == 0)
        {
            error = $"'{owner.Path}' has no component {typeName}";
            return null;
        }
        var match = named.FirstOrDefault(c => required.IsAssignableFrom(c.Type));
        if (match is null) error = $"'{owner.Path}#{typeName}' is a {named[0].Type.Name}, which is not a {required.Name}";
        return match;
    }

    /// <summary>Every name a component of <paramref name="type"/> answers to: its own, its base classes' and its interfaces', short and full.</summary>
    public static IEnumerable<string> NamesOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(Objects.Component); t = t.BaseType)
        {
            yield return t.Name;
            if (t.FullName is { } full) yield return full;
        }
        foreach (var i in type.GetInterfaces())
        {
            yield return i.Name;
            if (i.FullName is { } full) yield return full;
        }
    }
}
