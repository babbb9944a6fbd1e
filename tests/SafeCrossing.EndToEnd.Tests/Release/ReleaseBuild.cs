using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>
/// Releases made by the repository's publish.sh, as a developer makes them: once per test run and
/// system, into a temporary folder that goes when the run ends.
/// </summary>
public static class ReleaseBuild
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
    /// <summary>
    /// A Lazy built this way also keeps an exception, so a failed publish fails later callers at
    /// once instead of running again.
    /// </summary>
    private static readonly Dictionary<string, Lazy<PublishedRelease>> Made = [];
    private static readonly List<string> Folders = [];

    static ReleaseBuild() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var folder in Folders)
        {
            // Each folder has its own try, so one that cannot be deleted does not keep the rest.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    };

    public static PublishedRelease For(string rid)
    {
        Lazy<PublishedRelease> release;
        lock (Made)
        {
            if (!Made.TryGetValue(rid, out release!)) Made[rid] = release = new(() => Publish(rid, RepositoryRoot()));
        }
        return release.Value;
    }

    /// <summary>The repository this test build came from: the folder holding publish.sh above the test's own.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "publish.sh")) && File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"publish.sh was not found above {AppContext.BaseDirectory}");
    }

    public static string Hash(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
    }

    /// <summary>A release made by publish.sh in another copy of the repository (not kept for other tests).</summary>
    public static PublishedRelease Publish(string rid, string repository)
    {
        var output = Directory.CreateTempSubdirectory("sc-release-").FullName;
        lock (Folders) Folders.Add(output);
        var start = new ProcessStartInfo("bash");
        start.ArgumentList.Add(Path.Combine(repository, "publish.sh"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(output);
        start.ArgumentList.Add(rid);
        // The test host's own build settings would steer the nested build.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }
        var (code, log) = ProgramRun.ToEnd(start, Patience);
        if (code != 0) throw new Xunit.Sdk.XunitException($"publish.sh {rid} failed with {code}:\n{log}");

        var archives = Directory.GetFiles(output, $"SafeCrossing-*-{rid}.*")
            .Where(f => f.EndsWith(".tar.gz", StringComparison.Ordinal) || f.EndsWith(".zip", StringComparison.Ordinal))
            .ToArray();
        if (archives.Length != 1) throw new Xunit.Sdk.XunitException($"publish.sh {rid} made {archives.Length} archives:\n{log}");
        var archive = archives[0];
        var name = Path.GetFileName(archive);
        name = name.EndsWith(".tar.gz", StringComparison.Ordinal) ? name[..^".tar.gz".Length] : Path.GetFileNameWithoutExtension(name);
        Assert.Equal($"{Hash(archive)}  {Path.GetFileName(archive)}\n", File.ReadAllText(archive + ".sha256"));
        return new PublishedRelease(name, Path.Combine(output, name), archive);
    }
}
