/*
 * Tests the published linux-x64 archive by unpacking it into a temporary tree and running the game
 * from there as a child process. The constructor lays out a home, a working folder and an empty
 * PATH folder under one root, which Dispose deletes. Each test takes the release from
 * ReleaseBuild, unpacks it once, and passes the executable's path to Run as often as it needs. Run
 * points the game at those folders, so the assertions look for its files there.
 */
using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>
/// The Linux archive as a school gets it: unpacked into an empty folder with a space in its
/// name, started from another working folder, in an environment with nothing but a display and a
/// home (no .NET on the path).
/// </summary>
public sealed class LinuxReleaseTests : IDisposable
{
    /// <summary>
    /// Applies to tar and to each game run separately, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly string _root = Directory.CreateTempSubdirectory("sc-linux-release-").FullName;
    private readonly string _home;
    private readonly string _elsewhere;
    private readonly string _noTools;

    public LinuxReleaseTests()
    {
        _home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        _elsewhere = Directory.CreateDirectory(Path.Combine(_root, "somewhere else")).FullName;
        _noTools = Directory.CreateDirectory(Path.Combine(_root, "empty path")).FullName;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void The_unpacked_archive_starts_without_dotnet_and_draws_the_loader()
    {
        var release = ReleaseBuild.For("linux-x64");
        var game = Unpack(release);

        var version = Run(game, "--version");
        Assert.Equal(0, version.ExitCode);
        var stamp = version.Output.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+\+[0-9a-f]{7}(-dirty)?$", stamp);
        // The archive name carries the stamp with its plus sign replaced: 1.2.3+0abc123 gives
        // SafeCrossing-1.2.3-0abc123-linux-x64.
        Assert.Equal($"SafeCrossing-{stamp.Replace('+', '-')}-linux-x64", release.Name);

        // The relative file name resolves against the child's working folder, so the picture is
        // read from _elsewhere below.
        var shot = Run(game, "--screenshot", "first.png", "--frames", "10");
        Assert.True(shot.ExitCode == 0, shot.Output);
        Assert.DoesNotContain(" error: ", shot.Output, StringComparison.Ordinal);
        var picture = Screenshot.Load(Path.Combine(_elsewhere, "first.png"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        LoaderPicture.AssertShown(picture);

        // The data folder is the system's usual one, and the log opens with the same version.
        var log = Path.Combine(_home, ".local", "share", "SafeCrossing", "safecrossing.log");
        // Splitting into at most two parts drops what precedes the first " info: " and keeps the
        // message whole, even if it holds that text again.
        Assert.StartsWith($"SafeCrossing {stamp};", File.ReadLines(log).First().Split(" info: ", 2)[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_scene_of_the_trimmed_release_loads_and_the_first_level_plays_to_its_end()
    {
        var game = Unpack(ReleaseBuild.For("linux-x64"));
        // The names come from the unpacked content, so a newly shipped scene is tested without a
        // change here. The slice removes the whole double extension: Practice.scene.json becomes
        // Practice.
        var scenes = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(game)!, "content", "scenes"), "*.scene.json")
            .Select(f => Path.GetFileName(f)[..^".scene.json".Length])
            .Order(StringComparer.Ordinal)
            .ToList();
        // These two names keep the loop below from passing on an empty or wrong folder.
        Assert.Contains("Practice", scenes);
        Assert.Contains("01.village01", scenes);
        foreach (var scene in scenes)
        {
            var run = Run(game, "--headless", "--scene", scene, "--frames", "90");
            Assert.True(run.ExitCode == 0 && !run.Output.Contains(" error: ", StringComparison.Ordinal), $"{scene}:\n{run.Output}");
            Assert.Contains($"Scene '{scene}' loaded", run.Output, StringComparison.Ordinal);
        }

        // No frame count is given, so the game must end by itself within Patience or ProgramRun
        // fails the test.
        var level = Run(game, "--headless", "--level", "1", "--autoplay");
        Assert.True(level.ExitCode == 0, level.Output);
        var progress = File.ReadAllText(Path.Combine(_home, ".local", "share", "SafeCrossing", "progress.json"));
        // Ten fields, the first set and nine still zero. This is a text match, so the space after
        // the colon counts too.
        Assert.Contains("\"LEVELS_COMPLETED\": \"1.0.0.0.0.0.0.0.0.0.\"", progress, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the executable's full path. The target must start empty, so call this once per test
    /// instance.
    /// </summary>
    private string Unpack(PublishedRelease release)
    {
        var target = Directory.CreateDirectory(Path.Combine(_root, "unpacked here")).FullName;
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", release.Archive, "-C", target]) { UseShellExecute = false })!;
        // The wait comes first because ExitCode throws while the process is still running.
        Assert.True(tar.WaitForExit(Patience) && tar.ExitCode == 0, "the archive unpacks");
        Assert.Equal([release.Name], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        var game = Path.Combine(target, release.Name, "SafeCrossing");
        Assert.True(File.Exists(game), "the executable is at the top of the release folder");
        // Self-contained: the runtime travels with the game instead of being looked for on the machine.
        var runtimeConfig = File.ReadAllText(Path.Combine(target, release.Name, "SafeCrossing.runtimeconfig.json"));
        Assert.Contains("\"includedFrameworks\"", runtimeConfig, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(target, release.Name, "libcoreclr.so")), "the runtime is in the release");
        Assert.True(File.Exists(Path.Combine(target, release.Name, "libraylib.so")), "the native drawing library is in the release");
        return game;
    }

    private (int ExitCode, string Output) Run(string game, params string[] arguments)
    {
        var start = new ProcessStartInfo(game) { WorkingDirectory = _elsewhere };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // Nothing but a display and a home: no .NET, no tools, no data folder setting.
        start.Environment.Clear();
        start.Environment["HOME"] = _home;
        start.Environment["PATH"] = _noTools;
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            // A variable the test process lacks stays unset in the child too; the headless runs
            // are given no display requirement by their test.
            if (Environment.GetEnvironmentVariable(name) is { } value) start.Environment[name] = value;
        }
        return ProgramRun.ToEnd(start, Patience);
    }
}
