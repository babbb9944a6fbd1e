namespace SafeCrossing.Engine.Logging;

/// <summary>Appends log lines to a file; a file that cannot be opened silences only this sink.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot open the log file {path}: {ex.Message}");
        }
    }

    public void Write(LogEntry entry) => _writer?.WriteLine(entry.Format());

    public void Dispose() => _writer?.Dispose();
}
