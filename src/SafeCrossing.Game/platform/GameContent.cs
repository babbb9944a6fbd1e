using SafeCrossing.Engine;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Platform;

/// <summary>Makes the game's components and content files known to the engine.</summary>
public static class GameContent
{
    public static void Register(SafeCrossing.Engine.GameEngine engine)
    {
        engine.Scenes.ComponentTypes.AddAssembly(typeof(GameContent).Assembly);
        LocalizationFiles.Register(engine.Content);
    }
}
