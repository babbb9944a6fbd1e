namespace SafeCrossing.Engine.Logging;

/// <summary>One line of the log, with the scene object it is about when there is one.</summary>
public sealed record LogEntry(LogLevel Level, string Message, object? Context, DateTime Time)
{
    public string Format()
    {
        var level = Level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        var context = Context is null ? "" : $" [{Context}]";
        return $"{Time:HH:mm:ss.fff} {level}: {Message}{context}";
    }
}
