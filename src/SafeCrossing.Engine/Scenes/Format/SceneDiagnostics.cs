using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>The errors found while reading scene and prefab files, each "file:line:column: message", once.</summary>
internal sealed class SceneDiagnostics
{
    private readonly List<string> _errors = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Errors => _errors;

    public bool HasErrors => _errors.Count > 0;

    public void Error(SourceNode at, string message) => Add($"{at.Location}: {message}");

    public void Error(SourceProperty at, string message) => Add($"{at.Location}: {message}");

    public void Error(string file, int line, int column, string message) => Add($"{file}:{line}:{column}: {message}");

    /// <summary>An error about a whole file (it cannot be read at all).</summary>
    public void Error(string file, string message) => Add($"{file}: {message}");

    // A prefab used many times reports each of its faults once.
    private void Add(string text)
    {
        if (_seen.Add(text)) _errors.Add(text);
    }

    public void LogAll()
    {
        foreach (var e in _errors) Log.Error(e);
    }
}
