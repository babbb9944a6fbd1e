using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>One object of a checked scene or prefab, ready to be built any number of times.</summary>
internal sealed class ObjectPlan
{
    public string Name { get; set; } = "Object";

    public string Tag { get; set; } = SceneObject.UntaggedTag;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public ObjectPlan? Parent { get; private set; }

    public List<ComponentPlan> Components { get; } = [];

    // Components by every name a reference may give them, filled as components are added:
    // looking each reference up by a walk over all of them made one object's load quadratic.
    private readonly Dictionary<string, List<ComponentPlan>> _byTypeName = new(StringComparer.Ordinal);
    private int _indexed;

    /// <summary>The components whose type, a base class or an interface of it is named <paramref name="typeName"/>, in order.</summary>
    public IReadOnlyList<ComponentPlan> ComponentsNamed(string typeName)
    {
        for (; _indexed < Components.Count; _indexed++)
        {
            var component = Components[_indexed];
            foreach (var name in PlanPaths.NamesOf(component.Type))
            {
                if (!_byTypeName.TryGetValue(name, out var list)) _byTypeName[name] = list = [];
                if (list.Count == 0 || list[^1] != component) list.Add(component);
            }
        }
        return _byTypeName.TryGetValue(typeName, out var found) ? found : [];
    }

    public List<ObjectPlan> Children { get; } = [];

    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>
    /// Sets both ends of the link. Path climbs through Parent, so it is only the name until this is
    /// called.
    /// </summary>
    public void AddChild(ObjectPlan child)
    {
        child.Parent = this;
        Children.Add(child);
    }
}
