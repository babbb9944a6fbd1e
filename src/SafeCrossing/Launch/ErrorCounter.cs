using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Launch;

/// <summary>Counts error lines, so a scripted run can fail when anything went wrong.</summary>
public sealed class ErrorCounter : ILogSink
{
    public int Errors { get; private set; }

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Errors++;
    }
}
