/*
 * Builds a new array on each Create, asking the item recipes in order, so recipe i fills index i.
 */
namespace SafeCrossing.Engine.Scenes.Format;

internal sealed class ArrayRecipe(Type elementType, IReadOnlyList<ValueRecipe> items) : ValueRecipe
{
    public override object? Create(PlanBuilder build)
    {
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i].Create(build), i);
        return array;
    }
}
