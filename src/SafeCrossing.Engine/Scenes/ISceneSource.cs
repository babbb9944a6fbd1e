namespace SafeCrossing.Engine.Scenes;

/// <summary>Where scenes come from: content files, or code in tests.</summary>
public interface ISceneSource
{
    bool Has(string name);

    /// <summary>Reads and checks the scene; null (with the error logged) when it cannot be used.</summary>
    IScenePlan? Prepare(GameEngine engine, string name);
}
