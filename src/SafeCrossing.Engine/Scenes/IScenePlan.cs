namespace SafeCrossing.Engine.Scenes;

/// <summary>A scene read and checked, ready to be built into a fresh scene.</summary>
public interface IScenePlan
{
    string Name { get; }

    /// <summary>Creates the scene's objects, dormant; the manager then starts their lifecycle.</summary>
    void Build(GameEngine engine, Scene scene);
}
