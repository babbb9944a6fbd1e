namespace SafeCrossing.Engine.Logging;

/// <summary>
/// Records the lines logged on the current logical flow (a test and what it calls), so tests
/// that run side by side never see each other's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private readonly LogCapture? _outer;
    private readonly List<LogEntry> _entries = [];

    private LogCapture()
    {
        _outer = CurrentCapture.Value;
        CurrentCapture.Value = this;
    }

    public static LogCapture Start() => new();

    internal static LogCapture? Current => CurrentCapture.Value;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string message) => _entries.Any(e => e.Message == message);

    public int Count(string message) => _entries.Count(e => e.Message == message);

    public void Clear() => _entries.Clear();

    internal void Record(LogEntry entry)
    {
        _entries.Add(entry);
        _outer?.Record(entry);
    }

    public void Dispose() => CurrentCapture.Value = _outer;
}
