/*
 * Makes a new CallList on each Create and binds the calls in the order of the list.
 */
using SafeCrossing.Engine.Events;

namespace SafeCrossing.Engine.Scenes.Format;

internal sealed class CallListRecipe(IReadOnlyList<CallRecipe> calls) : ValueRecipe
{
    public override object? Create(PlanBuilder build)
    {
        var list = new CallList();
        foreach (var call in calls) list.Bind(call.Create(build));
        return list;
    }
}
