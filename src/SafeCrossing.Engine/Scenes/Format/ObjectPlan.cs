/*
 * Holds an object's settings, components and children as a tree, which SceneCompiler fills and
 * changes in place and PlanBuilder reads to make scene objects.
 */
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
