/*
 * Formats each entry and writes it to standard error unbuffered by this class.
 */
namespace SafeCrossing.Engine.Logging;

public sealed class StandardErrorSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Error.WriteLine(entry.Format());
}
