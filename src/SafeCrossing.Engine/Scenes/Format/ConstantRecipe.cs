namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>An immutable value (numbers, strings, vectors, colours) or a shared content asset.</summary>
internal sealed class ConstantRecipe(object? value) : ValueRecipe
{
    public static readonly ConstantRecipe Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(PlanBuilder build) => Value;
}
