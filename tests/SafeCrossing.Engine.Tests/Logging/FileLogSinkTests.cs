/*
 * Exercises FileLogSink on paths that cannot be written, that are links or that would block, and
 * then the static Log with a sink that throws. The sink tests share one pattern: open the sink on
 * a prepared path, write a Line, then look at IsWriting, at the notice in the fallback writer or
 * at the files left behind. A sink in trouble must leave its caller running and give one notice
 * only. The paths and libc calls used here need a Linux system. Tests that make files work in a
 * temporary folder of their own, deleted in a finally block.
 */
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
        // On Linux /dev/full opens normally but fails each write with "no space left", so the
        // trouble starts at writing and not at opening. Twenty entries then check that the notice
        // is not repeated for each of them.
        using var sink = new FileLogSink("/dev/full", fallback);
        for (var i = 0; i < 20; i++) sink.Write(Line($"line {i}"));

        Assert.False(sink.IsWriting);
        // Assert.Single fails unless there is exactly one item, and returns it. RemoveEmptyEntries
        // drops the empty piece after the last line break, so one notice line counts as one.
        var notice = Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("The log file /dev/full could not be written", notice);
        Assert.Contains("standard error", notice);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_said_once_and_the_sink_stays_quiet()
    {
        var fallback = new StringWriter();
        // /proc/version is a file, so no path below it can be opened, whatever rights the test
        // runs with. The constructor has to take this without throwing, and the later Write must
        // not add a second notice.
        using var sink = new FileLogSink("/proc/version/cannot-be-here.log", fallback);
        sink.Write(Line("after"));
        Assert.False(sink.IsWriting);
        Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void A_link_in_the_log_file_place_is_replaced_and_its_target_left_untouched(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("sc-log-").FullName;
        try
        {
            var victim = Path.Combine(folder, "someone-elses.txt");
            File.WriteAllText(victim, "keep me");
            var log = Path.Combine(folder, "safecrossing.log");
            // A symbolic link stores a path, while a hard link is a second name for the same file
            // and looks like a plain one. Each needs its own case, as a check for link targets
            // alone would miss the hard link.
            if (kind == "symbolic") File.CreateSymbolicLink(log, victim);
            else Assert.Equal(0, link(victim, log));

            // The sink is disposed before the files are read, so the line has reached the disk by
            // then.
            using (var sink = new FileLogSink(log, new StringWriter())) sink.Write(Line("a line"));

            Assert.Equal("keep me", File.ReadAllText(victim));
            // LinkTarget is null for a hard link too, so this tells something only in the symbolic
            // case; for the hard one the victim's unchanged text is the proof.
            Assert.Null(new FileInfo(log).LinkTarget);
            Assert.Contains("a line", File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_link_swapped_into_the_log_file_place_while_it_is_opened_is_never_followed()
    {
        var folder = Directory.CreateTempSubdirectory("sc-log-").FullName;
        try
        {
            var victim = Path.Combine(folder, "someone-elses.txt");
            File.WriteAllText(victim, "keep me");
            var log = Path.Combine(folder, "safecrossing.log");
            var stop = new CancellationTokenSource();
            // Renames are atomic: the log's name is always either a plain file or a link to the victim.
            var swapping = Task.Run(() =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Each round builds the new entry under a spare name and renames it over the
                    // log. The rename also frees the spare name, which CreateSymbolicLink needs
                    // because it fails on an existing path.
                    var next = Path.Combine(folder, "next");
                    if (i % 2 == 0) File.CreateSymbolicLink(next, victim);
                    else File.WriteAllText(next, "");
                    File.Move(next, log, overwrite: true);
                }
            });
            // Tries up to 300 openings against the swapping task, and stops early once the victim
            // has changed, which the last assertion then reports.
            for (var i = 0; i < 300 && File.ReadAllText(victim) == "keep me"; i++)
            {
                using var sink = new FileLogSink(log, new StringWriter());
                sink.Write(Line("a line"));
            }
            // The swapping loop ends only through this token, so cancelling must come before the
            // await, and both before the folder is deleted.
            stop.Cancel();
            await swapping;
            Assert.Equal("keep me", File.ReadAllText(victim));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_named_pipe_in_the_log_file_place_is_said_once_instead_of_waiting_for_a_reader()
    {
        var folder = Directory.CreateTempSubdirectory("sc-log-").FullName;
        try
        {
            var log = Path.Combine(folder, "safecrossing.log");
            // The mode 0x180 is octal 600, read and write for the owner; C# has no octal literals.
            Assert.Equal(0, mkfifo(log, 0x180));
            var fallback = new StringWriter();
            // Opening a pipe for writing normally blocks until a reader comes, and none does here.
            // The task keeps such a wait off the test itself.
            var opening = Task.Run(() =>
            {
                using var sink = new FileLogSink(log, fallback);
                sink.Write(Line("a line"));
                return sink.IsWriting;
            });
            // WhenAny returns whichever task ends first. If the ten-second delay wins, Assert.Same
            // fails instead of the test hanging.
            Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
            Assert.False(await opening);
            Assert.Contains("named pipe", Assert.Single(fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [Fact]
    public void A_sink_that_throws_is_dropped_and_its_caller_goes_on()
    {
        var sink = new ThrowingSink();
        Log.AddSink(sink);
        try
        {
            // The first entry reaches the sink, which throws; Log must swallow that and drop the
            // sink, so the second entry leaves Calls at 1.
            Log.Info("first");
            Log.Info("second");
            Assert.Equal(1, sink.Calls);
        }
        finally
        {
            // Log is shared by the whole process, so the sink is taken out even when the assertion
            // fails.
            Log.RemoveSink(sink);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogEntry entry)
        {
            // Counted before the throw, so that failed calls are seen as well.
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
