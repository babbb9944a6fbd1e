using Microsoft.Win32.SafeHandles;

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
            var file = Storage.PosixCalls.Available ? OpenOnLinux(path) : OpenPortably(path);
            if (file is null)
            {
                // Writing into a pipe waits for a reader that may never come.
                Tell($"Cannot open the log file {path}: it is a named pipe, not a file; the log goes to standard error only.");
                return;
            }
            _writer = new StreamWriter(file) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Tell($"Cannot open the log file {path}: {ex.Message}; the log goes to standard error only.");
        }
    }

    /// <summary>
    /// The log emptied for this run, or null for a named pipe. The open itself never follows a
    /// link, and a file that has other names is not emptied, since that would empty them too:
    /// the link or the name alone goes, and this one gets a new file.
    /// </summary>
    private static FileStream? OpenOnLinux(string path)
    {
        for (var fresh = false; ; fresh = true)
        {
            var fd = Storage.PosixCalls.OpenForWriting(path, mustCreate: fresh, out var errno);
            if (fd < 0 && errno == Storage.PosixCalls.ENXIO) return null;
            if (fd < 0 && errno == Storage.PosixCalls.ELOOP && !fresh)
            {
                File.Delete(path);
                continue;
            }
            if (fd < 0) throw new IOException(Storage.PosixCalls.Describe(errno));
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                if (!Storage.PosixCalls.TryGetTypeAndLinks(fd, out var type, out var links, out errno)) throw new IOException(Storage.PosixCalls.Describe(errno));
                if (type == Storage.PosixCalls.NamedPipeType)
                {
                    handle.Dispose();
                    return null;
                }
                if (type == Storage.PosixCalls.RegularFileType && links > 1 && !fresh)
                {
                    handle.Dispose();
                    File.Delete(path);
                    continue;
                }
                if (type == Storage.PosixCalls.RegularFileType && Storage.PosixCalls.Truncate(fd, out errno) < 0) throw new IOException(Storage.PosixCalls.Describe(errno));
                return new FileStream(handle, FileAccess.Write);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
    }

    private static FileStream OpenPortably(string path)
    {
        // Truncating through a link would empty whatever file it points at: the link goes, its target stays.
        if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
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
