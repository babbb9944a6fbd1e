using System.Reflection;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Events;

/// <summary>One call of a call list: a method of a target object or component, with its constant argument.</summary>
internal sealed class BoundCall(object target, MethodInfo method, object?[] arguments)
{
    public object Target { get; } = target;

    public MethodInfo Method { get; } = method;

    public object?[] Arguments { get; } = arguments;

    /// <summary>The target's object has been destroyed (or the component alone).</summary>
    public bool IsTargetGone => Target switch
    {
        Component c => !c.IsPresent(),
        SceneObject o => !o.IsPresent(),
        _ => false,
    };

    public SceneObject? Context => Target switch
    {
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };

    public BoundCall WithTarget(object target) => new(target, Method, Arguments);

    public override string ToString()
    {
        var owner = Target switch
        {
            Component c => $"{c.GetType().Name} on '{c.SceneObject.Path}'",
            SceneObject o => $"'{o.Path}'",
            _ => Target.GetType().Name,
        };
        return $"{Method.Name} of {owner}";
    }
}
