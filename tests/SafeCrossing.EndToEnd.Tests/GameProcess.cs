using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The real game, started as a player would start it, in a data folder of its own, with what the
/// window tests do to it: wait for a line it prints, click and wait for the answer, take a screenshot.
/// </summary>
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
        // Returns a copy, so callers can enumerate it while the game goes on printing.
        get { lock (_output) return [.. _output]; }
    }

    public int ExitCode => _process.ExitCode;

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string NewDataDir() => Directory.CreateTempSubdirectory("sc-e2e-").FullName;

    public static GameProcess Start(string dataDir, params string[] arguments) => new(dataDir, arguments);

    /// <summary>
    /// Starts the game in its window, waits until it prints <paramref name="ready"/> and brings the
    /// window to the front for X input; a game that never gets there is ended.
    /// </summary>
    public static GameProcess StartInWindow(string dataDir, string ready, TimeSpan timeout, params string[] arguments)
    {
        var game = new GameProcess(dataDir, arguments);
        try
        {
            game.Expect(ready, timeout);
            Assert.True(X11Input.FocusWindow(), "the game's window was not found");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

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
        // The wait with a timeout can return before the last output events have run. This one,
        // without a timeout, also waits for both streams to end, so Output is complete afterwards.
        _process.WaitForExit();
    }

    /// <summary>Waits until a line containing the text has been printed.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            // Looks once more after the exit, because the line may have arrived between the check
            // above and this one.
            if (_process.HasExited) return Output.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The window's drawing size, as the game reports it.</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            const string Window = " info: Window ";
            var line = Output.First(l => l.Contains(Window, StringComparison.Ordinal));
            var size = line[(line.IndexOf(Window, StringComparison.Ordinal) + Window.Length)..].Split(',')[0].Split('x');
            return (int.Parse(size[0]), int.Parse(size[1]));
        }
    }

    /// <summary>How many lines containing the text have been printed so far.</summary>
    public int Seen(string text) => Output.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Fails the test unless a line containing the text is printed more than <paramref name="before"/> times in time.</summary>
    public void Expect(string text, TimeSpan timeout, int before = 0)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Seen(text) > before) return;
            if (_process.HasExited) break;
            Thread.Sleep(50);
        }
        if (Seen(text) > before) return;
        Assert.Fail($"the game never said \"{text}\"{(before > 0 ? $" (after {before} times)" : "")}:\n{string.Join('\n', Output)}");
    }

    /// <summary>Does something, waits for the line it makes the game say anew, and lets the view settle.</summary>
    public void After(Action act, string then, TimeSpan timeout)
    {
        var before = Seen(then);
        act();
        Expect(then, timeout, before);
        Thread.Sleep(350);
    }

    /// <summary>Clicks the window at a point and waits for the line the click makes the game say.</summary>
    public void Click((int X, int Y) at, string then, TimeSpan timeout) => After(() => X11Input.Click(at.X, at.Y), then, timeout);

    private static readonly TimeSpan PressLost = TimeSpan.FromSeconds(5);

    /// <summary>Presses F12 and loads the screenshot the game saves, keeping a copy at <paramref name="keepAs"/> if given.</summary>
    public Screenshot Shot(string? keepAs = null)
    {
        const string Saved = "Screenshot saved: ";
        var before = Seen(Saved);
        X11Input.Key("F12");
        var until = DateTime.UtcNow.AddSeconds(15);
        var pressAgain = DateTime.UtcNow + PressLost;
        while (DateTime.UtcNow < until)
        {
            // A slow frame that sees the last press's release and this press together sees no
            // press at all: after a while without a picture, press again.
            if (DateTime.UtcNow > pressAgain)
            {
                X11Input.Key("F12");
                pressAgain = DateTime.UtcNow + PressLost;
            }
            var saved = Output.Where(l => l.Contains(Saved, StringComparison.Ordinal)).ToList();
            if (saved.Count > before)
            {
                var line = saved[^1];
                var path = line[(line.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim();
                if (keepAs is not null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(keepAs)!);
                    File.Copy(path, keepAs, overwrite: true);
                }
                return Screenshot.Load(path);
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no screenshot was saved:\n{string.Join('\n', Output)}");
    }

    /// <summary>
    /// Takes screenshots until one shows what <paramref name="shows"/> looks for, or the time is up,
    /// and returns the last: a test asserts on it what it waited for, instead of sleeping a guess first.
    /// </summary>
    public Screenshot ShotWhen(Func<Screenshot, bool> shows, TimeSpan timeout, string? keepAs = null)
    {
        var until = DateTime.UtcNow + timeout;
        var shot = Shot(keepAs);
        while (!shows(shot) && DateTime.UtcNow < until && !_process.HasExited)
        {
            // A breath between presses, so F12 is not held down in effect and every press is seen.
            Thread.Sleep(250);
            shot = Shot(keepAs);
        }
        return shot;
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
        // A null line marks the end of a stream, not an empty line.
        if (line is null) return;
        lock (_output) _output.Add(line);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
