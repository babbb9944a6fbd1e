/*
 * Turns a message into one timestamped LogEntry, records it in the LogCapture of the current flow
 * if there is one, then passes it to the sinks in the order they were added. The sink list is
 * shared by the process and guarded by locking the list itself. A sink that throws is removed, so
 * the caller never sees its exception.
 */
using SafeCrossing.Engine.State;

namespace SafeCrossing.Engine.Logging;

/// <summary>The engine log: three levels, an optional context object, any number of sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];

    static Log() => ClassWideState.Register(typeof(Log), () => { lock (Sinks) Sinks.Clear(); });

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Remove(sink);
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context, DateTime.Now);
        LogCapture.Current?.Record(entry);
        // Sinks run from a copy, outside the lock, so removing one during the loop does not
        // disturb the iteration and a slow sink does not block AddSink.
        ILogSink[] sinks;
        lock (Sinks) sinks = [.. Sinks];
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex)
            {
                // Logging is called from everywhere; a sink that fails is dropped instead of breaking its caller.
                RemoveSink(sink);
                // Written directly, because reporting through Log would re-enter the remaining
                // sinks.
                TellStandardError($"A log sink ({sink.GetType().Name}) failed and was dropped: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static void TellStandardError(string notice)
    {
        try
        {
            Console.Error.WriteLine(notice);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
    }
}
