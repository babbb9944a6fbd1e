/*
 * Starts the built game as a separate process on a temporary data folder, puts an obstacle in its
 * way, and judges it by exit code, printed lines and the files it leaves. Most tests go through
 * GameProcess; those that need a shell limit or redirection start bash, which replaces itself with
 * dotnet. Obstacles are set up before the game starts, except for the lock file, which is changed
 * while a first game is running. Several checks depend on Linux: named pipes, device files, bind
 * mounts and ulimit.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>The real program against a hostile data folder: odd progress files, a second game, a log that cannot be written.</summary>
public sealed class ReliabilityTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Each test case runs in a new instance and so gets a fresh folder; no progress or lock
    /// carries over from another case.
    /// </summary>
    private readonly string _data = GameProcess.NewDataDir();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string ProgressFile => Path.Combine(_data, "progress.json");

    [Theory]
    [InlineData("duplicate key")]
    [InlineData("named pipe")]
    [InlineData("link to an endless device")]
    public void A_progress_file_that_cannot_be_used_is_reported_once_and_the_game_starts_fresh(string kind)
    {
        switch (kind)
        {
            case "duplicate key":
                File.WriteAllText(ProgressFile, """{ "version": 1, "strings": { "LEVELS_COMPLETED": "1.", "LEVELS_COMPLETED": "0." } }""");
                break;
            case "named pipe":
                // The mode is 0x180, octal 600: read and write for the owner only. A pipe without
                // a writer blocks a plain open for reading, so a game that simply opened it would
                // hang until Patience ran out.
                Assert.Equal(0, mkfifo(ProgressFile, 0x180));
                break;
            default:
                // Reading /dev/zero never reaches an end, so a game that read the whole file would
                // not finish.
                File.CreateSymbolicLink(ProgressFile, "/dev/zero");
                break;
        }
        using var game = GameProcess.Run(_data, Patience, "--headless", "--frames", "30");
        Assert.Equal(0, game.ExitCode);
        Assert.Single(game.Output, l => l.Contains("warning:", StringComparison.Ordinal) && l.Contains("progress", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("No data avaiable, creating fresh one", StringComparison.Ordinal));
        // Exactly one entry with the damaged name must remain, whether it is a file, a pipe or a
        // link.
        Assert.Single(Directory.GetFileSystemEntries(_data, "progress.json.damaged-*"));
    }

    [Theory]
    [InlineData("untouched")]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_first_one_keeps_it(string lockFile)
    {
        // The huge frame count keeps the first game running while the second one tries the folder.
        using var first = GameProcess.Start(_data, "--headless", "--frames", "100000000");
        // The second game may start only after this line; before it, the first might not hold the
        // folder yet.
        Assert.True(first.WaitForLine("Scene 'Loader' loaded", Patience), string.Join('\n', first.Output));
        var lockPath = Path.Combine(_data, "safecrossing.lock");
        // On Linux, deleting an open file removes only its name. In the "replaced" case the path
        // then leads to a new, empty file, so a lock tied only to the file at this path would let
        // the second game in.
        if (lockFile != "untouched" && File.Exists(lockPath)) File.Delete(lockPath);
        if (lockFile == "replaced") File.WriteAllText(lockPath, "");

        using var second = GameProcess.Run(_data, Patience, "--headless", "--frames", "5");
        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.Output);
        Assert.Contains("another SafeCrossing is already using the data folder", line);
        Assert.Contains("--data-dir", line);
        // The first game's line is still in the log, so the refused game did not overwrite it.
        Assert.Contains("Scene 'Loader' loaded", File.ReadAllText(Path.Combine(_data, "safecrossing.log")));

        // Killed outright, the first game leaves no lock behind.
        using (var killed = Process.GetProcessById(first.ProcessId))
        {
            killed.Kill();
            Assert.True(killed.WaitForExit(Patience));
        }
        using var third = GameProcess.Run(_data, Patience, "--headless", "--frames", "5");
        Assert.Equal(0, third.ExitCode);
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_file_keeps_no_game_from_its_data_folder()
    {
        Directory.CreateDirectory(Path.Combine(_data, "safecrossing.lock"));
        using var game = GameProcess.Run(_data, Patience, "--headless", "--frames", "5");
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
    }

    [RootFact]
    public void A_read_only_data_folder_lets_the_game_play_and_say_that_progress_cannot_be_saved()
    {
        // Binding the folder onto itself makes it a mount of its own, so the remount below turns
        // only this folder read-only. It stands before the try because there is nothing to unmount
        // if it fails.
        Assert.Equal(0, ProgramRun.ToEnd(new ProcessStartInfo("mount", ["--bind", _data, _data]), Patience).ExitCode);
        try
        {
            var readOnly = ProgramRun.ToEnd(new ProcessStartInfo("mount", ["-o", "remount,bind,ro", _data]), Patience);
            Assert.True(readOnly.ExitCode == 0, readOnly.Output);
            using var game = GameProcess.Run(_data, Patience, "--headless", "--level", "1", "--autoplay");
            var output = string.Join('\n', game.Output);
            Assert.Contains("Level 1 completed, but the progress could not be saved", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Cannot start", output, StringComparison.Ordinal);
        }
        finally
        {
            // Must run before Dispose, which could not delete a folder that is still a read-only
            // mount. The game is disposed at the end of the try block, before this.
            ProgramRun.ToEnd(new ProcessStartInfo("umount", [_data]), Patience);
        }
    }

    [Fact]
    public async Task A_log_past_the_file_size_limit_is_said_once_and_the_game_runs_on()
    {
        // A data folder whose path alone makes the first log line longer than the limit of 1 KiB.
        var deep = Path.Combine(_data, new string('a', 250), new string('b', 250), new string('c', 250), new string('d', 250), new string('e', 100));
        Directory.CreateDirectory(deep);
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // After -c and the command, bash takes the next arguments as $0 and $1: here the program
        // and the data folder. Quoting them keeps paths with spaces whole, and exec makes the exit
        // code the game's own.
        start.ArgumentList.Add("ulimit -f 1 && exec dotnet \"$0\" --data-dir \"$1\" --headless --frames 60");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SafeCrossing.dll"));
        start.ArgumentList.Add(deep);
        // The runtime's double-mapped code memory is a file too; it would not fit under the limit.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var game = Process.Start(start)!;
        // Error output is read alongside standard output; a full pipe that nobody reads would
        // block the game.
        var errors = game.StandardError.ReadToEndAsync();
        var output = await game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(Patience));
        var lines = (await errors + output).Split('\n');
        Assert.Equal(0, game.ExitCode);
        Assert.Single(lines, l => l.Contains("could not be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Finished with 0 error line(s)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(">/dev/full")]
    [InlineData(">&-")]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public void Output_that_cannot_be_written_is_dropped_and_the_exit_code_tells_how_the_level_went(string redirection)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // The redirection replaces one of the pipes ToEnd reads. Writes to /dev/full fail as on a
        // full disk, and &- closes the stream altogether. The other stream still arrives in the
        // output, so with 2>&- the standard output can be checked.
        start.ArgumentList.Add($"exec dotnet \"$0\" --data-dir \"$1\" --headless --level 1 --autoplay {redirection}");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SafeCrossing.dll"));
        start.ArgumentList.Add(_data);
        var (code, output) = ProgramRun.ToEnd(start, Patience);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // The stored progress shows that the level really was completed, so exit code 0 does not
        // stand alone.
        Assert.Contains("\"LEVELS_COMPLETED\": \"1.", File.ReadAllText(ProgressFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, which the caller asserts before starting the game.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
