using System.Reflection;
using SafeCrossing.Engine.Events;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>One call of a call list from a file; its method is chosen once the target is known.</summary>
internal sealed class CallRecipe(ReferenceRecipe target)
{
    public ReferenceRecipe Target { get; } = target;

    public MethodInfo? Method { get; set; }

    public ValueRecipe? Argument { get; set; }

    public BoundCall Create(PlanBuilder build)
    {
        object?[] arguments = Argument is null ? [] : [Argument.Create(build)];
        return new BoundCall(Target.Create(build)!, Method!, arguments);
    }
}
