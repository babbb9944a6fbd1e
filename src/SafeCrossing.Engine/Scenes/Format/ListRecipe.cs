/*
 * Makes a new list on each Create, so builds don't share one, and fills it in item order.
 */
using System.Collections;

namespace SafeCrossing.Engine.Scenes.Format;

internal sealed class ListRecipe(Type listType, IReadOnlyList<ValueRecipe> items) : ValueRecipe
{
    public override object? Create(PlanBuilder build)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items) list.Add(item.Create(build));
        return list;
    }
}
