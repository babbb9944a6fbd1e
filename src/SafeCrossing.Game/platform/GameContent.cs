namespace SafeCrossing.Game.Platform;

/// <summary>Makes the game's components known to the engine's scene loader.</summary>
public static class GameContent
{
    public static void Register(SafeCrossing.Engine.Engine engine) =>
        engine.Scenes.ComponentTypes.AddAssembly(typeof(GameContent).Assembly);
}
