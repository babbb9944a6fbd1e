using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>The real game, started as a player would start it, in a data folder of its own.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];

    private GameProcess(string dataDir, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        DataDir = dataDir;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SafeCrossing.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public IReadOnlyList<string> Output
    {
        get { lock (_output) return [.. _output]; }
    }

    public int ExitCode => _process.ExitCode;

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string NewDataDir() => Directory.CreateTempSubdirectory("sc-e2e-").FullName;

    public static GameProcess Start(string dataDir, params string[] arguments) => new(dataDir, arguments);

    /// <summary>Runs the game to its end and returns it; fails the test if it takes too long.</summary>
    public static GameProcess Run(string dataDir, TimeSpan timeout, params string[] arguments) => Run(dataDir, timeout, null, arguments);

    /// <summary>The same, with environment variables of its own.</summary>
    public static GameProcess Run(string dataDir, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var game = new GameProcess(dataDir, arguments, environment);
        game.WaitForExit(timeout);
        return game;
    }

    public void WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game did not finish within {timeout}:\n{string.Join('\n', Output)}");
        }
        _process.WaitForExit();
    }

    /// <summary>Waits until a line containing the text has been printed.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) return Output.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(50);
        }
        return false;
    }

    public IEnumerable<string> Errors => Output.Where(l => l.Contains(" error: ", StringComparison.Ordinal));

    /// <summary>
    /// The warnings of the game and of the native library, but for the one about a real lack of
    /// the machine it runs on (no sound device under Xvfb).
    /// </summary>
    public IEnumerable<string> Warnings => Output.Where(l =>
        (l.Contains(" warning: ", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal))
        && !l.Contains("No audio device", StringComparison.Ordinal));

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_output) _output.Add(line);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
