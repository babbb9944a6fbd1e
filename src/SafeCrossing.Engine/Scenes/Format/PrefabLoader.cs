namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Loads ".prefab.json" files as <see cref="Prefab"/> assets. A prefab whose own settings name
/// it (a spawner that spawns its own kind) gets the prefab being loaded, not a second load.
/// </summary>
internal sealed class PrefabLoader(GameEngine engine)
{
    private readonly Dictionary<string, Prefab> _loading = new(StringComparer.Ordinal);

    public Prefab Load(string contentPath)
    {
        if (contentPath.Contains('#')) throw new SceneFileException([$"'{contentPath}': a prefab has no parts"]);
        if (_loading.TryGetValue(contentPath, out var inProgress)) return inProgress;
        var prefab = new Prefab(contentPath);
        _loading[contentPath] = prefab;
        try
        {
            var compiler = new SceneCompiler(engine);
            var root = compiler.CompilePrefab(contentPath, usedAt: null);
            if (compiler.Diagnostics.HasErrors || root is null) throw new SceneFileException(compiler.Diagnostics.Errors);
            prefab.Root = root;
            return prefab;
        }
        finally
        {
            _loading.Remove(contentPath);
        }
    }
}
