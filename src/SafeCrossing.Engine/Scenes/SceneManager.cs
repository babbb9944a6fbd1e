using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes.Format;

namespace SafeCrossing.Engine.Scenes;

/// <summary>
/// Loads scenes by name, at once (at the end of this frame) or in the background (on a later
/// frame, with progress), replacing the loaded scenes. Objects that survive loads live in a
/// scene of their own. A name that is not a scene is logged and nothing changes.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "SurvivesLoads";

    private readonly GameEngine _engine;
    private readonly List<Scene> _loaded = [];
    private readonly List<ISceneSource> _sources = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly FileSceneSource? _files;
    // A scene read ahead of its load, kept until a load of any scene (null: it could not be read).
    private (string Name, IScenePlan? Plan)? _preloaded;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ComponentTypes = new ComponentTypeRegistry();
        var prefabs = new PrefabLoader(engine);
        engine.Content.RegisterLoader<Prefab>(".prefab.json", (_, contentPath, _) => prefabs.Load(contentPath));
        if (engine.Content.Root is not null) _files = new FileSceneSource(engine.Content);
        PersistentScene = new Scene(PersistentSceneName);
        var untitled = new Scene("Untitled");
        _loaded.Add(untitled);
    }

    /// <summary>The scene whose roots new objects join.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : PersistentScene;

    public Scene PersistentScene { get; }

    /// <summary>The loaded scenes in load order, then the scene of surviving objects.</summary>
    public IEnumerable<Scene> AllScenes
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return PersistentScene;
        }
    }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The component types scene and prefab files may name; the game adds its assembly.</summary>
    public ComponentTypeRegistry ComponentTypes { get; }

    /// <summary>Raised after a scene has replaced the old ones and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a source of scenes; added sources are asked before the content folder's scene files.</summary>
    public void AddSource(ISceneSource source) => _sources.Add(source);

    public bool Exists(string name) => SceneNames.IsValid(name) && Sources.Any(s => s.Has(name));

    private IEnumerable<ISceneSource> Sources => _files is null ? _sources : _sources.Append(_files);

    /// <summary>Replaces the loaded scenes at the end of this frame. Returns false when the name is not a scene.</summary>
    public bool LoadScene(string name)
    {
        var op = Request(name);
        if (op.Failed) return false;
        op.ReadyFrame = _engine.CurrentOrNextFrame;
        return true;
    }

    /// <summary>Replaces the loaded scenes on a later frame; progress is reported on the operation.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = Request(name);
        if (!op.Failed) op.ReadyFrame = _engine.CurrentOrNextFrame + 1;
        return op;
    }

    private SceneLoadOperation Request(string name)
    {
        var op = new SceneLoadOperation(name);
        var plan = Prepare(name);
        if (plan is null)
        {
            op.Failed = true;
            op.Complete();
            return op;
        }
        op.Plan = plan;
        op.Progress = 0.9f;
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Reads and checks a scene now, which also starts decoding its sounds, so that its load
    /// later (by any of the load calls) only builds it: a moment spent waiting anyway, such as the
    /// loader's, does the rest of the load's work. It is kept until the next load of any scene.
    /// </summary>
    public void Preload(string name)
    {
        if (_preloaded?.Name == name) return;
        _preloaded = (name, Prepare(name));
    }

    private IScenePlan? Prepare(string name)
    {
        if (_preloaded is { } kept && kept.Name == name)
        {
            // A scene that could not be read was logged when it was preloaded.
            _preloaded = null;
            return kept.Plan;
        }
        if (!SceneNames.IsValid(name))
        {
            Log.Error($"Cannot load the scene '{name}': it is not a scene name.");
            return null;
        }
        var source = Sources.FirstOrDefault(s => s.Has(name));
        if (source is null)
        {
            Log.Error($"Cannot load the scene '{name}': there is no such scene.");
            return null;
        }
        return source.Prepare(_engine, name);
    }

    /// <summary>The SceneLoad phase: the due load, if any, replaces the loaded scenes.</summary>
    internal void ApplyPendingLoads()
    {
        var frame = _engine.Time.FrameCount;
        SceneLoadOperation? due = null;
        foreach (var op in _pending)
        {
            if (op.ReadyFrame <= frame) due = op;
        }
        if (due is not null) ApplyLoad(due, frame);
    }

    private void ApplyLoad(SceneLoadOperation due, long frame)
    {
        // The latest due request wins; earlier ones are superseded, later ones stay pending.
        var superseded = _pending.Where(op => op.ReadyFrame <= frame && op != due).ToList();
        _pending.RemoveAll(op => op.ReadyFrame <= frame);
        Replace(due.Plan!);
        foreach (var op in superseded) op.Complete();
        due.Complete();
    }

    /// <summary>Loads a scene now, replacing the loaded ones (start-up and tests).</summary>
    public bool LoadSceneNow(string name)
    {
        var plan = Prepare(name);
        if (plan is null) return false;
        Replace(plan);
        return true;
    }

    private void Replace(IScenePlan plan)
    {
        _preloaded = null;
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _loaded.Clear();
        var fresh = new Scene(plan.Name);
        _loaded.Add(fresh);
        _engine.IsBuildingScene = true;
        try
        {
            plan.Build(_engine, fresh);
        }
        catch (Exception ex)
        {
            Log.Error($"Building the scene '{plan.Name}' failed: {ex.Message}");
        }
        finally
        {
            _engine.IsBuildingScene = false;
        }
        // The scene's sounds decode on worker threads while it is compiled and built; it is loaded once they are ready.
        _engine.Audio.FinishDecoding();
        foreach (var root in fresh.Roots.ToArray()) root.Awaken();
        _engine.MarkStructureChanged();
        Log.Info($"Scene '{plan.Name}' loaded");
        SceneLoaded?.Invoke(fresh);
    }

    private static void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
    }

    internal void UnloadAllForShutdown()
    {
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _loaded.Clear();
        Unload(PersistentScene);
    }
}
