/*
 * Keeps a table from scene name to build delegate; Prepare wraps the delegate in a plan without
 * running it, and the scene is filled only when that plan's Build is called.
 */
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes;

/// <summary>Scenes built by code, for tests and for scenes with no file.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<GameEngine, Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<GameEngine, Scene> build)
    {
        // Adding a name again replaces its builder, while plans already prepared keep the earlier
        // one.
        _builders[name] = build;
        return this;
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    public IScenePlan? Prepare(GameEngine engine, string name) =>
        _builders.TryGetValue(name, out var build) ? new Plan(name, build) : null;

    private sealed class Plan(string name, Action<GameEngine, Scene> build) : IScenePlan
    {
        public string Name => name;

        public void Build(GameEngine engine, Scene scene) => build(engine, scene);
    }
}
