namespace SafeCrossing.Engine.Logging;

/// <summary>
/// Appends log lines to a file. The log never breaks the game: a file that cannot be opened or
/// written (a full disk, a file-size limit) is said once on standard error and then left alone;
/// the lines go on to standard error through its own sink.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly TextWriter _fallback;
    private StreamWriter? _writer;

    public FileLogSink(string path, TextWriter? fallback = null)
    {
        _path = path;
        _fallback = fallback ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Truncating through a link would empty whatever file it points at: the link goes, its target stays.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            if (IsNamedPipe(path))
            {
                // Opening a pipe for writing waits for a reader that may never come.
                Tell($"Cannot open the log file {path}: it is a named pipe, not a file; the log goes to standard error only.");
                return;
            }
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Tell($"Cannot open the log file {path}: {ex.Message}; the log goes to standard error only.");
        }
    }

    private static bool IsNamedPipe(string path)
    {
        if (!Storage.PosixCalls.Available) return false;
        var fd = Storage.PosixCalls.OpenForReading(path, out _);
        if (fd < 0) return false;
        try
        {
            return Storage.PosixCalls.TryGetTypeAndSize(fd, out var type, out _, out _) && type == Storage.PosixCalls.NamedPipeType;
        }
        finally
        {
            Storage.PosixCalls.Close(fd);
        }
    }

    /// <summary>False once the file could not be opened or written.</summary>
    public bool IsWriting => _writer is not null;

    public void Write(LogEntry entry)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(entry.Format());
        }
        catch (Exception ex)
        {
            // Past a file-size limit .NET reports an argument error, not an IOException: any failure counts.
            Abandon();
            Tell($"The log file {_path} could not be written ({ex.Message}); the log goes to standard error only from now on.");
        }
    }

    public void Dispose() => Abandon();

    private void Abandon()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // Disposing flushes what is still buffered, which fails again on a full disk.
            writer?.Dispose();
        }
        catch (Exception)
        {
        }
    }

    private void Tell(string notice)
    {
        try
        {
            _fallback.WriteLine(notice);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
    }
}
