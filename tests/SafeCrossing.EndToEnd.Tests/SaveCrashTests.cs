using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Kills a process that saves progress through the game's real store without pause, with SIGKILL
/// at random moments of its saves, and checks after every kill that the file is whole, holds every
/// save that had returned success, and that the next start owns the data folder at once (a kill
/// never leaves a lock behind). The short form runs with the tests; the long form by hand:
/// <c>SAFECROSSING_CRASH_ROUNDS=2000 dotnet test tests/SafeCrossing.EndToEnd.Tests -c Release --filter SaveCrashTests</c>.
/// </summary>
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string _data = GameProcess.NewDataDir();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Killing_the_game_while_it_saves_never_loses_or_damages_progress()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("SAFECROSSING_CRASH_ROUNDS"), out var asked) ? asked : 40;
        var random = new Random(20251224);
        var acknowledged = 0;
        var unfinishedLeft = 0;
        for (var round = 0; round < rounds; round++)
        {
            var killAfter = random.Next(0, 25);
            using var probe = new SaveProbe(_data, killAfter);
            Assert.True(probe.WaitForKill(Patience), $"round {round}: the probe did not get to its kill\n{probe.Transcript}");
            Assert.True(probe.Opened >= acknowledged, $"round {round}: opened {probe.Opened}, but {acknowledged} had been saved\n{probe.Transcript}");
            acknowledged = Math.Max(acknowledged, probe.LastSaved);
            if (File.Exists(Path.Combine(_data, "progress.json.tmp"))) unfinishedLeft++;
        }

        using var last = new SaveProbe(_data, killAfter: null, saves: 0);
        Assert.True(last.WaitForExit(Patience), last.Transcript);
        Assert.Equal(0, last.ExitCode);
        Assert.True(last.Opened >= acknowledged, $"opened {last.Opened}, but {acknowledged} had been saved");
        // Nothing kept aside as damaged, and no temporary file left.
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(_data, "progress.json*").Select(Path.GetFileName));
        Assert.DoesNotContain("warning", last.Transcript, StringComparison.Ordinal);
        output.WriteLine($"{rounds} kills, {acknowledged} saves acknowledged, none lost, no unreadable file; {unfinishedLeft} kills left an unfinished temporary file, each removed by the next start");
    }

    /// <summary>The store-driving test program, killed with SIGKILL right after its Nth save line.</summary>
    private sealed class SaveProbe : IDisposable
    {
        private readonly Process _process;
        private readonly int? _killAfter;
        private readonly List<string> _lines = [];
        private readonly ManualResetEventSlim _killed = new();

        public SaveProbe(string dataDir, int? killAfter, int? saves = null)
        {
            _killAfter = killAfter;
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SafeCrossing.SaveProbe.dll"));
            start.ArgumentList.Add(dataDir);
            if (saves is { } n) start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => OnLine(e.Data);
            _process.ErrorDataReceived += (_, e) => Remember(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Opened { get; private set; } = -1;

        public int LastSaved { get; private set; }

        public int ExitCode => _process.ExitCode;

        public string Transcript
        {
            get { lock (_lines) return string.Join('\n', _lines); }
        }

        public bool WaitForKill(TimeSpan timeout)
        {
            if (!_killed.Wait(timeout)) return false;
            return _process.WaitForExit(timeout);
        }

        public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout) && _process.WaitForExit(timeout);

        private void OnLine(string? line)
        {
            if (line is null || _killed.IsSet) return;
            Remember(line);
            var parts = line.Split(' ');
            var number = parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var n) ? n : -1;
            if (parts[0] == "opened") Opened = number;
            else if (parts[0] == "saved") LastSaved = number;
            else return;
            if (_killAfter is { } after && LastSaved >= Opened + after)
            {
                _process.Kill();
                _killed.Set();
            }
        }

        private void Remember(string? line)
        {
            if (line is null) return;
            lock (_lines) _lines.Add(line);
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
            _killed.Dispose();
        }
    }
}
