using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// The errors found while reading scene and prefab files, each "file:line:column: message",
/// each once, in the order of the files and of their lines (references are checked last but
/// read in place).
/// </summary>
internal sealed class SceneDiagnostics
{
    private readonly List<(int File, int Line, int Column, string Text)> _errors = [];
    private readonly List<string> _files = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Errors =>
        _errors.OrderBy(e => e.File).ThenBy(e => e.Line).ThenBy(e => e.Column).Select(e => e.Text).ToList();

    public bool HasErrors => _errors.Count > 0;

    public int Count => _errors.Count;

    public void Error(SourceNode at, string message) => Error(at.File, at.Line, at.Column, message);

    public void Error(SourceProperty at, string message) => Error(at.Value.File, at.Line, at.Column, message);

    public void Error(string file, int line, int column, string message) => Add(file, line, column, $"{file}:{line}:{column}: {message}");

    /// <summary>An error about a whole file (it cannot be read at all).</summary>
    public void Error(string file, string message) => Add(file, 0, 0, $"{file}: {message}");

    // A prefab used many times reports each of its faults once.
    private void Add(string file, int line, int column, string text)
    {
        if (!_seen.Add(text)) return;
        var index = _files.IndexOf(file);
        if (index < 0)
        {
            index = _files.Count;
            _files.Add(file);
        }
        _errors.Add((index, line, column, text));
    }

    public void LogAll()
    {
        foreach (var e in Errors) Log.Error(e);
    }
}
