using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Scenes.Format;

namespace SafeCrossing.Engine.Scenes;

/// <summary>
/// Scenes from the content folder: the scene "Name" is the file "scenes/Name.scene.json" and
/// nothing else; a name that is not a plain scene name never becomes a path.
/// </summary>
public sealed class FileSceneSource(ContentLibrary content) : ISceneSource
{
    public const string Folder = "scenes";
    public const string Suffix = ".scene.json";

    /// <summary>The content path of a scene's file, or null when the name is not a scene name.</summary>
    public static string? ContentPathOf(string name) => SceneNames.IsValid(name) ? $"{Folder}/{name}{Suffix}" : null;

    public bool Has(string name) => FullPathOf(name) is { } full && File.Exists(full);

    public IScenePlan? Prepare(GameEngine engine, string name)
    {
        var contentPath = ContentPathOf(name);
        if (contentPath is null || FullPathOf(name) is null)
        {
            Log.Error($"Cannot load the scene '{name}': it is not a scene name.");
            return null;
        }
        var compiler = new SceneCompiler(engine);
        var roots = compiler.CompileScene(contentPath);
        if (roots is null || compiler.Diagnostics.HasErrors)
        {
            compiler.Diagnostics.LogAll();
            var count = compiler.Diagnostics.Errors.Count;
            Log.Error($"Cannot load the scene '{name}': {count} {(count == 1 ? "error" : "errors")} in its files.");
            return null;
        }
        return new ScenePlan(name, roots);
    }

    // Belt and braces: besides the name check, the file must sit directly in the scenes folder.
    private string? FullPathOf(string name)
    {
        var contentPath = ContentPathOf(name);
        if (contentPath is null) return null;
        var full = content.ResolvePath(contentPath);
        var folder = content.ResolvePath(Folder);
        if (full is null || folder is null) return null;
        return string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal) ? full : null;
    }
}
