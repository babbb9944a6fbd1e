using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A plain data class or struct made from a JSON object onto its public members.</summary>
internal sealed class DataRecipe(Type type, IReadOnlyList<(SceneMember Member, ValueRecipe Recipe)> members) : ValueRecipe
{
    public override object? Create(PlanBuilder build)
    {
        // A struct is filled while boxed, so the settings land in the value returned.
        var value = Activator.CreateInstance(type, nonPublic: false)!;
        foreach (var (member, recipe) in members) member.SetValue(value, recipe.Create(build));
        return value;
    }
}
