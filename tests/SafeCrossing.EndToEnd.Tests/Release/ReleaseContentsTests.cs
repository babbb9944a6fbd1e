/*
 * Packs the game through ReleaseBuild and checks the result on disk: the release folder for files
 * that must be there or must not, and the archive's hash for repeatable packing. The contents test
 * takes the release kept per system, so a system already built in this run is not built again. The
 * repeatability test needs separate working copies, which it clones with git under a temporary
 * root that goes with the test.
 */
using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>What the archives carry, and that one revision always packs into the same bytes.</summary>
public sealed class ReleaseContentsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own root and deletes
    /// only that.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("sc-release-clones-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    public void A_release_leaves_out_symbols_debugging_helpers_author_scenes_and_unused_sounds(string rid)
    {
        var folder = ReleaseBuild.For(rid).Folder;
        // Lists the top level only; content below it is checked separately.
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(files, f => f!.EndsWith(".pdb", StringComparison.Ordinal));
        Assert.DoesNotContain(files, f => f!.StartsWith("createdump", StringComparison.Ordinal) || f.Contains("mscordaccore", StringComparison.Ordinal)
            || f.Contains("mscordbi", StringComparison.Ordinal) || f.StartsWith("Microsoft.DiaSymReader", StringComparison.Ordinal));

        var scenes = Directory.GetFiles(Path.Combine(folder, "content", "scenes")).Select(Path.GetFileName).ToList();
        Assert.Contains("01.village01.scene.json", scenes);
        Assert.Contains("Practice.scene.json", scenes);
        Assert.DoesNotContain(scenes, s => s!.StartsWith("Sample", StringComparison.Ordinal)
            || s is "Sandbox.scene.json" or "Props.scene.json" or "PracticeMap.scene.json" or "Street.scene.json");
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "content"), "voices.lock.json", SearchOption.AllDirectories));

        // Every sound left is named by the content it ships with or is one of the narrator's voices.
        var content = Path.Combine(folder, "content");
        var texts = string.Join('\n', Directory.GetFiles(content, "*.json", SearchOption.AllDirectories).Select(File.ReadAllText));
        // Paths become relative to the content folder with forward slashes, as in
        // audio/effects/crossing-bell.ogg, because they are searched for as plain text in the
        // joined JSON.
        var sounds = Directory.GetFiles(Path.Combine(content, "audio"), "*.ogg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .ToList();
        // Proves that the listing found sounds at all; the check of all sounds below would pass on
        // an empty list.
        Assert.Contains("audio/effects/crossing-bell.ogg", sounds);
        Assert.DoesNotContain("audio/effects/ui-click.ogg", sounds);
        Assert.All(sounds.Where(s => !s.StartsWith("audio/lector/", StringComparison.Ordinal)), s => Assert.Contains(s, texts, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_clones_of_one_revision_pack_the_same_archives()
    {
        var repository = ReleaseBuild.RepositoryRoot();
        // A working tree with changes of its own cannot be cloned; two clones of its revision then stand in for it.
        var first = Clean(repository) ? ReleaseBuild.For("linux-x64") : ReleaseBuild.Publish("linux-x64", Clone(repository, "first"));
        // Calls Publish directly, since For would hand back the same kept release and compare it
        // with itself.
        var second = ReleaseBuild.Publish("linux-x64", Clone(repository, "second clone"));
        Assert.Equal(first.Name, second.Name);
        Assert.Equal(ReleaseBuild.Hash(first.Archive), ReleaseBuild.Hash(second.Archive));
    }

    /// <summary>
    /// Porcelain status prints a line for each changed or untracked file and nothing for a clean
    /// tree. ToEnd adds the error output, so a failing git also counts as not clean.
    /// </summary>
    private static bool Clean(string repository) => Git(repository, "status", "--porcelain").Output.Trim().Length == 0;

    private string Clone(string repository, string name)
    {
        var target = Path.Combine(_root, name);
        var clone = Git(_root, "clone", "--quiet", "--no-hardlinks", repository, target);
        Assert.True(clone.ExitCode == 0, clone.Output);
        return target;
    }

    private static (int ExitCode, string Output) Git(string where, params string[] arguments)
    {
        var start = new ProcessStartInfo("git") { WorkingDirectory = where };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return ProgramRun.ToEnd(start, Patience);
    }
}
