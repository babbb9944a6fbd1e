using System.Text.RegularExpressions;
using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests.Fuzzing;

/// <summary>
/// A private copy of the game's content in which one file at a time is damaged, and runs of the
/// game on it: in this process through the launcher (quick, for the bulk) or as a real process.
/// Each file is run with a scene that loads it.
/// </summary>
public sealed partial class ContentFuzzer : IDisposable
{
    private static readonly string[] Scenes = ["Practice", "Sandbox", "MainMenu", "VRMenu", "Loader"];
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("sc-fuzz-").FullName;
    private readonly Dictionary<string, string> _sceneOf = new(StringComparer.Ordinal);

    public ContentFuzzer()
    {
        Content = Path.Combine(_root, "content");
        DataDir = Path.Combine(_root, "data");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Content);
        // The loader scene, the input settings and the default font are read by every run.
        foreach (var scene in Scenes.Reverse())
        {
            foreach (var file in Closure($"scenes/{scene}.scene.json").Concat(Closure("scenes/Loader.scene.json")))
            {
                _sceneOf[file] = scene;
            }
        }
        _sceneOf["input/input.json"] = "Practice";
        _sceneOf["fonts/DejaVuSans.ttf"] = "Practice";
    }

    public string Content { get; }

    public string DataDir { get; }

    /// <summary>Every content file some scene loads, with that scene, in a fixed order.</summary>
    public IReadOnlyList<(string File, string Scene)> Files =>
        [.. _sceneOf.Where(p => File.Exists(Path.Combine(Content, p.Key))).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value))];

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Damages <paramref name="file"/>, runs the game, restores the file.</summary>
    public (FuzzOutcome Outcome, string Mutation, string Detail) Run(string file, string scene, Random random, bool realProcess)
    {
        var full = Path.Combine(Content, file);
        var original = File.ReadAllBytes(full);
        var (bytes, mutation) = ContentMutator.Mutate(file, original, random);
        File.WriteAllBytes(full, bytes);
        try
        {
            var (code, lines) = realProcess ? RunProcess(scene) : RunInProcess(scene);
            return (Classify(file, code, lines, out var detail), mutation, detail);
        }
        finally
        {
            File.WriteAllBytes(full, original);
        }
    }

    private (int? Code, List<string> Lines) RunInProcess(string scene)
    {
        var options = new LaunchOptions { ContentDir = Content, DataDir = DataDir, Headless = true, Frames = 30, Scene = scene, Seed = 1 };
        int? code = null;
        Exception? escaped = null;
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        var thread = new Thread(() =>
        {
            try { code = GameLauncher.Run(options); }
            catch (Exception ex) { escaped = ex; }
        }, 16 << 20);
        try
        {
            thread.Start();
            if (!thread.Join(Timeout)) return (null, ["the run did not finish within " + Timeout]);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        var lines = ReadLog();
        if (escaped is not null) lines.Add("escaped: " + escaped);
        return (escaped is null ? code : null, lines);
    }

    private (int? Code, List<string> Lines) RunProcess(string scene)
    {
        using var game = GameProcess.Start(DataDir, "--content", Content, "--headless", "--frames", "30", "--scene", scene, "--seed", "1");
        try
        {
            game.WaitForExit(Timeout);
        }
        catch (Xunit.Sdk.XunitException ex)
        {
            return (null, [ex.Message]);
        }
        return (game.ExitCode, [.. game.Output]);
    }

    private List<string> ReadLog()
    {
        var log = Path.Combine(DataDir, GameLauncher.LogFileName);
        return File.Exists(log) ? [.. File.ReadAllLines(log)] : [];
    }

    private static FuzzOutcome Classify(string file, int? code, List<string> lines, out string detail)
    {
        detail = string.Join('\n', lines.Where(l => l.Contains("error", StringComparison.Ordinal) || l.StartsWith("escaped", StringComparison.Ordinal)).Take(4));
        if (code is null || lines.Any(l => StackFrame().IsMatch(l) || l.Contains("Unhandled exception", StringComparison.Ordinal))) return FuzzOutcome.Other;
        var errors = lines.Where(l => l.Contains(" error: ", StringComparison.Ordinal)).ToList();
        if (code == 0 && errors.Count == 0) return FuzzOutcome.Clean;
        // The place may be in the damaged file or in the file that uses what it no longer gives.
        return code == 1 && errors.Any(e => (e.Contains(file, StringComparison.Ordinal) && Place().IsMatch(e)) || UserPlace().IsMatch(e)) ? FuzzOutcome.ClearError : FuzzOutcome.Other;
    }

    /// <summary>The content files a file names, and the files they name, and so on.</summary>
    private HashSet<string> Closure(string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var file))
        {
            if (!seen.Add(file)) continue;
            var full = Path.Combine(Content, file);
            if (!ContentMutator.IsJson(file) || !File.Exists(full)) continue;
            foreach (Match m in ContentPath().Matches(File.ReadAllText(full))) queue.Enqueue(m.Groups[1].Value);
            // A narrator line's voice is found by its name, not written in the file.
            if (file.EndsWith(".lines.json", StringComparison.Ordinal))
            {
                var voices = "audio/lector/" + Path.GetFileName(file)[..^".lines.json".Length];
                var folder = Path.Combine(Content, voices);
                if (!Directory.Exists(folder)) continue;
                foreach (var clip in Directory.GetFiles(folder, "*.ogg").Order(StringComparer.Ordinal)) queue.Enqueue($"{voices}/{Path.GetFileName(clip)}");
            }
        }
        return seen;
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    [GeneratedRegex("""["']((?:animations|audio|fonts|input|localization|materials|meshes|prefabs|sprites)/[^"'#]+)""")]
    private static partial Regex ContentPath();

    [GeneratedRegex(@"\S:\d+:\d+: |: byte \d+: ")]
    private static partial Regex Place();

    // A scene or prefab that refers to what the damaged file no longer gives (an object's name, say).
    [GeneratedRegex(@"\b(?:scenes|prefabs)/[^\s:]+\.json:\d+:\d+: ")]
    private static partial Regex UserPlace();

    [GeneratedRegex(@"^\s+at \S+\(")]
    private static partial Regex StackFrame();
}
