namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// A checked value from a file. Each build makes a fresh value (arrays, lists, data objects)
/// so that objects built from one plan never share mutable state; references are looked up
/// among the objects of that build.
/// </summary>
internal abstract class ValueRecipe
{
    public abstract object? Create(PlanBuilder build);
}
