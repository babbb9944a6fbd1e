using SafeCrossing.Engine;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>
/// One of the game's own scenes from the content folder, started through the loader as the
/// program starts it, headless; a level is played by the autoplayer once its track is ready.
/// </summary>
public sealed class PlayedScene : IDisposable
{
    public PlayedScene(string scene, bool headset = false, bool english = false)
    {
        _world = GameWorld.WithGameContent();
        Engine = _world.Engine;
        StartupRequest.FirstScene = scene;
        StartupRequest.SkipHold = true;
        StartupRequest.StartInHeadset = headset;
        StartupRequest.StartInEnglish = english;
        if (!Engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER)) throw new InvalidOperationException("The loader did not load.");
        for (var i = 0; i < 600 && Engine.Scenes.ActiveScene.Name != scene; i++) Engine.Step(GameWorld.Frame);
        if (Engine.Scenes.ActiveScene.Name != scene) throw new InvalidOperationException($"'{scene}' did not open; '{Engine.Scenes.ActiveScene.Name}' did.");
        if (scene == "Street") return;
        for (var i = 0; i < 600 && LevelController.Instance?.levelProgress is null; i++) Engine.Step(GameWorld.Frame);
        if (LevelController.Instance?.levelProgress is null) throw new InvalidOperationException($"'{scene}' has no level track.");
        Player = AutoPlayer.Attach(Engine);
    }

    private readonly GameWorld _world;

    public GameEngine Engine { get; }

    /// <summary>The autoplayer of a level; null in a scene without a track.</summary>
    public AutoPlayer? Player { get; }

    public bool Finished => Player?.IsFinished ?? false;

    public void Dispose()
    {
        _world.Dispose();
    }
}
