using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// The objects of one file, which its references name: in a scene the paths start at a root
/// ("Rig/Camera"); in a prefab they start below the prefab's root ("Body/Wheel", "." for the root).
/// References are resolved once the file's whole tree exists, so they may point forward.
/// </summary>
internal sealed class FileScope(string file, bool isPrefab, SceneDiagnostics diagnostics)
{
    private readonly Queue<Action> _pending = new();

    public string File { get; } = file;

    public bool IsPrefab { get; } = isPrefab;

    public List<ObjectPlan> Roots { get; } = [];

    private string Where => IsPrefab ? "in this prefab" : "in this scene";

    public void Defer(Action resolve) => _pending.Enqueue(resolve);

    /// <summary>Resolves every reference; resolving one may ask for more (a call's argument).</summary>
    public void ResolveAll()
    {
        while (_pending.TryDequeue(out var resolve)) resolve();
    }

    /// <summary>A reference to an object ("A/B"), its transform, or a component ("A/B#Type" or "A/B").</summary>
    public ReferenceRecipe Reference(string text, Type fieldType, SourceNode at, ValueSite site, Action<ReferenceRecipe>? then = null)
    {
        var kind = fieldType == typeof(SceneObject) ? ReferenceKind.Object
            : fieldType == typeof(Transform) ? ReferenceKind.Transform
            : ReferenceKind.Component;
        var recipe = new ReferenceRecipe(kind);
        var hash = text.IndexOf('#');
        var path = hash < 0 ? text : text[..hash];
        var typeName = hash < 0 ? null : text[(hash + 1)..];
        Defer(() =>
        {
            if (kind != ReferenceKind.Component && typeName is not null)
            {
                diagnostics.Error(at, $"{site}: '{text}' names a component, but the field takes a {fieldType.Name}");
                return;
            }
            if (typeName is { Length: 0 })
            {
                diagnostics.Error(at, $"{site}: '{text}' has no component type after '#'");
                return;
            }
            var target = Find(path, out var error);
            if (target is null)
            {
                diagnostics.Error(at, $"{site}: {error}");
                return;
            }
            recipe.TargetObject = target;
            if (kind == ReferenceKind.Component)
            {
                var component = PlanPaths.FindComponent(target, typeName, fieldType, out error);
                if (component is null)
                {
                    diagnostics.Error(at, $"{site}: {error}");
                    return;
                }
                recipe.TargetComponent = component;
            }
            then?.Invoke(recipe);
        });
        return recipe;
    }

    public ObjectPlan? Find(string path, out string error)
    {
        if (IsPrefab)
        {
            var root = Roots[0];
            if (path is "" or ".")
            {
                error = "";
                return root;
            }
            return PlanPaths.Walk(root.Children, path, Where, out error);
        }
        if (path.Length == 0)
        {
            error = "the object path is empty";
            return null;
        }
        return PlanPaths.Walk(Roots, path, Where, out error);
    }
}
