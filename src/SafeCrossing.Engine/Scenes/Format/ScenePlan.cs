namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A checked scene file: building it only makes objects and sets values that are known to fit.</summary>
internal sealed class ScenePlan(string name, IReadOnlyList<ObjectPlan> roots) : IScenePlan
{
    public string Name { get; } = name;

    public void Build(GameEngine engine, Scene scene)
    {
        var build = new PlanBuilder(engine);
        foreach (var root in roots) build.Create(root, parent: null);
        build.ApplyValues();
    }
}
