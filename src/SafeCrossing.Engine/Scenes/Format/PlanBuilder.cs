using System.Reflection;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Builds objects from plans, dormant: first every object and component, then every value, so
/// references anywhere in the built tree find their targets. The caller wakes the objects.
/// </summary>
internal sealed class PlanBuilder(GameEngine engine)
{
    private readonly Dictionary<ObjectPlan, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ComponentPlan, Component> _components = new(ReferenceEqualityComparer.Instance);
    private readonly List<(ComponentPlan Plan, Component Component)> _made = [];

    public SceneObject Create(ObjectPlan plan, Transform? parent)
    {
        var o = new SceneObject(engine, plan.Name, parent, dormant: true)
        {
            Tag = plan.Tag,
            Layer = plan.Layer,
        };
        o.Transform.LocalPosition = plan.Position;
        o.Transform.LocalRotation = plan.Rotation;
        o.Transform.LocalScale = plan.Scale;
        if (!plan.Active) o.SetActive(false);
        _objects[plan] = o;
        foreach (var componentPlan in plan.Components)
        {
            var c = o.AttachComponent(componentPlan.Type);
            c.Enabled = componentPlan.Enabled;
            _components[componentPlan] = c;
            _made.Add((componentPlan, c));
        }
        foreach (var child in plan.Children) Create(child, o.Transform);
        return o;
    }

    /// <summary>Sets every component's values, in tree order; a setter that throws is logged and the rest go on.</summary>
    public void ApplyValues()
    {
        foreach (var (plan, component) in _made)
        {
            foreach (var value in plan.Values)
            {
                try
                {
                    value.Member.SetValue(component, value.Recipe.Create(this));
                }
                catch (Exception ex)
                {
                    var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                    Log.Error($"{value.Where}: setting it failed: {inner.GetType().Name}: {inner.Message}", component.SceneObject);
                }
            }
        }
        _made.Clear();
    }

    public SceneObject ObjectOf(ObjectPlan plan) => _objects[plan];

    public Component ComponentOf(ComponentPlan plan) => _components[plan];
}
