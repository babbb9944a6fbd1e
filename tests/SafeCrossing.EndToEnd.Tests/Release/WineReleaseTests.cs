using System.Diagnostics;
using System.IO.Compression;

namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>
/// The Windows archive as a school gets it, run under Wine: unpacked into an empty folder, started
/// from another working folder in a Wine prefix of its own, on the test's display.
/// </summary>
public sealed class WineReleaseTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly string _root = Directory.CreateTempSubdirectory("sc-wine-release-").FullName;
    private readonly string _prefix;
    private readonly string _elsewhere;

    public WineReleaseTests()
    {
        _prefix = Path.Combine(_root, "prefix");
        _elsewhere = Directory.CreateDirectory(Path.Combine(_root, "somewhere else")).FullName;
    }

    public static bool WineInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "wine")));

    public void Dispose()
    {
        // The prefix's own server and services outlive the game for a few seconds; end them first.
        if (Directory.Exists(_prefix)) Wine("wineserver", TimeSpan.FromSeconds(30), "-k");
        Directory.Delete(_root, recursive: true);
    }

    [WineFact]
    public void The_unpacked_archive_runs_like_a_windows_program_and_keeps_progress_in_the_roaming_folder()
    {
        var release = ReleaseBuild.For("win-x64");
        var game = Unpack(release);

        // The first start in a new prefix also makes the prefix.
        var version = Run(game, "--version");
        Assert.True(version.ExitCode == 0, version.Output);
        var stamp = version.Output.Trim().Split('\n').Last().Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+\+[0-9a-f]{7}(-dirty)?$", stamp);
        Assert.Equal($"SafeCrossing-{stamp.Replace('+', '-')}-win-x64", release.Name);
        Assert.Equal(WindowsSubsystemGui, Subsystem(game));

        var shot = Run(game, "--screenshot", "first.png", "--frames", "10");
        Assert.True(shot.ExitCode == 0, shot.Output);
        // Only the game's own lines count: Wine's sound driver says what it misses in lines of its own.
        Assert.DoesNotMatch(@"(?m)^\d\d:\d\d:\d\d\.\d{3} error: ", shot.Output);
        Assert.Contains("Screen saver: held off while the game's window has the focus.", shot.Output, StringComparison.Ordinal);
        var picture = Screenshot.Load(Path.Combine(_elsewhere, "first.png"));
        LoaderPicture.AssertShown(picture);
        // A window the system made smaller than asked (its frame does not fit a screen of the
        // window's own size) is drawn for its real size: the sky reaches the very top rows.
        Assert.True(picture.Fraction(p => p.B > p.R + 30 && p.B > 150, 0, 0, 1, 3f / picture.Height) > 0.9, "the top rows show the sky, not black");

        // A level opens in its window: the moment a level opened was when the runtime used to stop.
        var opened = Run(game, "--level", "1", "--screenshot", "level.png", "--frames", "240");
        Assert.True(opened.ExitCode == 0, opened.Output);
        Assert.Contains("Scene '01.village01' loaded", opened.Output, StringComparison.Ordinal);
        var levelPicture = Screenshot.Load(Path.Combine(_elsewhere, "level.png"));
        Assert.True(levelPicture.Fraction(p => p.B > p.R + 30 && p.B > 150, 0, 0, 1, 0.3f) > 0.5, "the level's sky fills the top of the window");

        var data = RoamingDataFolder();
        Assert.True(Directory.Exists(data), $"the data folder is {data}");
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(data)!)!, "Local", "SafeCrossing")), "nothing is kept in the local folder");

        // Played twice: the second save replaces the first file, which Windows does differently from Linux.
        for (var round = 1; round <= 2; round++)
        {
            var level = Run(game, "--headless", "--level", "1", "--autoplay");
            Assert.True(level.ExitCode == 0, $"round {round}:\n{level.Output}");
            Assert.Contains("Level 1 completed and stored", level.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("could not be saved", level.Output, StringComparison.OrdinalIgnoreCase);
        }
        var progress = File.ReadAllText(Path.Combine(data, "progress.json"));
        Assert.Contains("\"LEVELS_COMPLETED\": \"1.0.0.0.0.0.0.0.0.0.\"", progress, StringComparison.Ordinal);
        // No temporary, damaged or newer file beside it.
        Assert.Equal(["progress.json"], Directory.GetFiles(data, "progress.json*").Select(Path.GetFileName));
    }

    [WineFact]
    public void A_second_game_on_the_same_data_folder_stops_at_once_and_says_why()
    {
        var game = Unpack(ReleaseBuild.For("win-x64"));
        using var first = Start(game, "--frames", "100000");
        try
        {
            Assert.True(first.WaitForLine("First frame drawn", Patience), string.Join('\n', first.Output));
            var second = Run(game, "--headless", "--frames", "1");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another SafeCrossing is already using the data folder", second.Output, StringComparison.Ordinal);
        }
        finally
        {
            first.Stop();
        }
    }

    private const int WindowsSubsystemGui = 2;

    /// <summary>The subsystem field of the executable's header: 2 is a window program, 3 a console one.</summary>
    private static int Subsystem(string exe)
    {
        var bytes = File.ReadAllBytes(exe);
        var header = BitConverter.ToInt32(bytes, 0x3C);
        return BitConverter.ToUInt16(bytes, header + 24 + 68);
    }

    private string RoamingDataFolder()
    {
        var users = Directory.GetDirectories(Path.Combine(_prefix, "drive_c", "users"))
            .Where(d => Path.GetFileName(d) != "Public")
            .ToList();
        Assert.Single(users);
        return Path.Combine(users[0], "AppData", "Roaming", "SafeCrossing");
    }

    private string Unpack(PublishedRelease release)
    {
        var target = Directory.CreateDirectory(Path.Combine(_root, "unpacked here")).FullName;
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        ZipFile.ExtractToDirectory(release.Archive, target);
        Assert.Equal([release.Name], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        var game = Path.Combine(target, release.Name, "SafeCrossing.exe");
        Assert.True(File.Exists(game), "the executable is at the top of the release folder");
        Assert.True(File.Exists(Path.Combine(target, release.Name, "coreclr.dll")), "the runtime is in the release");
        Assert.True(File.Exists(Path.Combine(target, release.Name, "raylib.dll")), "the native drawing library is in the release");
        return game;
    }

    private (int ExitCode, string Output) Run(string game, params string[] arguments)
    {
        using var process = Start(game, arguments);
        process.WaitForExit(Patience);
        return (process.ExitCode, string.Join('\n', process.Output));
    }

    private WineProcess Start(string game, params string[] arguments) => new(Starting("wine", [game, .. arguments]));

    private void Wine(string tool, TimeSpan timeout, params string[] arguments)
    {
        using var process = Process.Start(Starting(tool, arguments))!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout)) process.Kill(entireProcessTree: true);
    }

    private ProcessStartInfo Starting(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _elsewhere,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["WINEPREFIX"] = _prefix;
        start.Environment["WINEDEBUG"] = "-all";
        // What ships runs as it is: no runtime setting of the test's own environment reaches it.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }
        return start;
    }

    /// <summary>A game under Wine whose output is collected as it comes.</summary>
    private sealed class WineProcess : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _output = [];

        public WineProcess(ProcessStartInfo start)
        {
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public IReadOnlyList<string> Output
        {
            get { lock (_output) return [.. _output]; }
        }

        public int ExitCode => _process.ExitCode;

        public void WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                Stop();
                throw new Xunit.Sdk.XunitException($"the game did not finish within {timeout}:\n{string.Join('\n', Output)}");
            }
            ReadToTheEnd();
        }

        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until && !_process.HasExited)
            {
                if (Output.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
                Thread.Sleep(50);
            }
            return Output.Any(l => l.Contains(text, StringComparison.Ordinal));
        }

        public void Stop()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            ReadToTheEnd();
        }

        /// <summary>
        /// Waits for the last of the output, for a while: a Wine helper that crashed meanwhile keeps
        /// the pipes open under its debugger's dialog, which nobody closes, until the prefix's server ends.
        /// </summary>
        private void ReadToTheEnd() => Task.Run(_process.WaitForExit).Wait(TimeSpan.FromSeconds(15));

        private void Add(string? line)
        {
            if (line is null) return;
            lock (_output) _output.Add(line);
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
        }
    }
}
