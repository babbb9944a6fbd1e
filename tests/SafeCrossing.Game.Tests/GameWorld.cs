using SafeCrossing.Engine;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Tests;

/// <summary>
/// A fresh engine with the game's class-wide state cleared, stepped at a fixed frame time. Given a
/// content folder (the game's own is <see cref="Support.ContentFolder.Root"/>), it reads scenes and
/// assets from there with the game's content kinds registered.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60;

    public GameWorld(KeyValueStore? store = null, string[]? vrDevices = null, string? content = null, int seed = 1)
    {
        GameStatics.ResetAll();
        Engine = new GameEngine(new EngineOptions { ContentRoot = content, Store = store ?? new KeyValueStore(), StereoVrDevices = vrDevices ?? ["cardboard"], Seed = seed });
        SafeCrossing.Engine.GameEngine.Current = Engine;
        if (content is not null) Platform.GameContent.Register(Engine);
        Scenes = new CodeSceneSource();
        Engine.Scenes.AddSource(Scenes);
    }

    /// <summary>The game's own content, with the game's kinds registered.</summary>
    public static GameWorld WithGameContent(KeyValueStore? store = null, int seed = 1) => new(store, content: Support.ContentFolder.Root, seed: seed);

    /// <summary>An asset of the game's own content, read without disturbing the world that runs.</summary>
    public static T GameAsset<T>(string path) where T : class
    {
        var reader = new GameEngine(new EngineOptions { ContentRoot = Support.ContentFolder.Root });
        Platform.GameContent.Register(reader);
        return reader.Content.Load<T>(path)!;
    }

    public GameEngine Engine { get; }

    public CodeSceneSource Scenes { get; }

    public string SceneName => Engine.Scenes.ActiveScene.Name;

    /// <summary>Adds a scene built by code; the builder runs when the scene loads.</summary>
    public GameWorld AddScene(string name, Action<GameEngine>? build = null)
    {
        Scenes.Add(name, (e, _) => build?.Invoke(e));
        return this;
    }

    /// <summary>Starts the application as the program does: the Loader scene with the controller.</summary>
    public ApplicationController Start(Action<GameEngine>? extra = null)
    {
        AddScene(TagManager.SCENE_NAME_LOADER, e =>
        {
            new SceneObject(e, "ApplicationController").AddComponent<ApplicationController>();
            extra?.Invoke(e);
        });
        Engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER);
        return ApplicationController.Instance!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps until the condition holds; returns the frames it took, or fails after the limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 2000)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Engine.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    /// <summary>Opens a scene the way the program does: through the loader, told to skip its hold.</summary>
    public void StartThroughLoader(string firstScene, bool headset = false)
    {
        StartupRequest.FirstScene = firstScene;
        StartupRequest.SkipHold = true;
        StartupRequest.StartInHeadset = headset;
        Xunit.Assert.True(Engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Engine.Shutdown();
        GameStatics.ResetAll();
    }
}
