namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A reference to an object or component of the same file, found once the whole file is read.</summary>
internal sealed class ReferenceRecipe(ReferenceKind kind) : ValueRecipe
{
    public ReferenceKind Kind { get; } = kind;

    public ObjectPlan? TargetObject { get; set; }

    public ComponentPlan? TargetComponent { get; set; }

    /// <summary>The type the target has once built: SceneObject, Transform or the component's own type.</summary>
    public Type? TargetType => Kind switch
    {
        ReferenceKind.Object => typeof(Objects.SceneObject),
        ReferenceKind.Transform => typeof(Objects.Transform),
        _ => TargetComponent?.Type,
    };

    public override object? Create(PlanBuilder build) => Kind switch
    {
        ReferenceKind.Object => build.ObjectOf(TargetObject!),
        ReferenceKind.Transform => build.ObjectOf(TargetObject!).Transform,
        _ => build.ComponentOf(TargetComponent!),
    };
}
