using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Logging;

// One test adds a sink to the class-wide log, which tests running beside it would write to.
[Collection(nameof(FileLogSinkTests))]
[CollectionDefinition(nameof(FileLogSinkTests), DisableParallelization = true)]
public sealed class FileLogSinkTests
{
    private static LogEntry Line(string text) => new(LogLevel.Info, text, null, DateTime.Now);

    [Fact]
    public void A_log_file_on_a_full_disk_is_said_once_and_never_throws()
    {
        var fallback = new StringWriter();
        using var sink = new FileLogSink("/dev/full", fallback);
        for (var i = 0; i < 20; i++) sink.Write(Line($"line {i}"));

        Assert.False(sink.IsWriting);
        var notice = Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("The log file /dev/full could not be written", notice);
        Assert.Contains("standard error", notice);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_said_once_and_the_sink_stays_quiet()
    {
        var fallback = new StringWriter();
        using var sink = new FileLogSink("/proc/version/cannot-be-here.log", fallback);
        sink.Write(Line("after"));
        Assert.False(sink.IsWriting);
        Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_and_its_caller_goes_on()
    {
        var sink = new ThrowingSink();
        Log.AddSink(sink);
        try
        {
            Log.Info("first");
            Log.Info("second");
            Assert.Equal(1, sink.Calls);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogEntry entry)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
