using System.Reflection;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes;

/// <summary>
/// The component types scene files may name: every concrete component class of the assemblies
/// added here (the engine's own always), by short name or, when that is ambiguous, by full name.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly List<Assembly> _assemblies = [];
    private readonly HashSet<Type> _extraTypes = [];
    private Dictionary<string, List<Type>>? _byName;

    internal ComponentTypeRegistry() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _byName = null;
    }

    /// <summary>Adds a single component type (a test's, or one made at run time).</summary>
    public void Add(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (_extraTypes.Add(type)) _byName = null;
    }

    /// <summary>Finds a component type by short name ("RenderCamera") or full name ("SafeCrossing.Engine.Rendering.RenderCamera").</summary>
    public bool TryResolve(string name, out Type? type, out string error)
    {
        type = null;
        error = "";
        var index = _byName ??= BuildIndex();
        if (!index.TryGetValue(name, out var types))
        {
            error = $"there is no component type '{name}'";
            return false;
        }
        if (types.Count > 1)
        {
            error = $"the component type '{name}' is ambiguous: write one of {string.Join(", ", types.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return false;
        }
        type = types[0];
        return true;
    }

    /// <summary>Every name a file may use, for "did you mean" hints.</summary>
    internal IEnumerable<string> Names => (_byName ??= BuildIndex()).Keys;

    private Dictionary<string, List<Type>> BuildIndex()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in _assemblies.SelectMany(LoadableTypes).Concat(_extraTypes).Distinct())
        {
            if (!IsUsable(type)) continue;
            Put(index, type.Name, type);
            Put(index, type.FullName!, type);
            // Nested types may be written with a dot as well as the runtime's '+'.
            if (type.FullName!.Contains('+')) Put(index, type.FullName.Replace('+', '.'), type);
        }
        return index;
    }

    private static void Put(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.FullName is not null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
