/*
 * Wraps the real store disk so a test can check which disk steps ran, in what order, and what
 * follows when one fails. Most operations go through Step, which logs the call, then throws or
 * runs it; Names gives the order without the paths.
 */
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine.Tests.Storage;

/// <summary>The real disk, with every call written down and any step made to fail.</summary>
internal sealed class RecordingDisk : IStoreDisk
{
    private readonly IStoreDisk _disk = StoreDisk.Instance;

    public List<(string Name, string Path)> Calls { get; } = [];

    /// <summary>The name of the step that throws, as written in <see cref="Calls"/>.</summary>
    public string? FailAt { get; set; }

    public byte[]? ReadRegularFile(string path, int maxBytes) => Step("read", path, () => _disk.ReadRegularFile(path, maxBytes));

    public Stream CreateExclusive(string path) => Step("create", path, () => _disk.CreateExclusive(path));

    public void SyncFile(Stream file) => Step("sync file", "", () => _disk.SyncFile(file));

    public void Replace(string source, string destination) => Step("replace", $"{source} -> {destination}", () => _disk.Replace(source, destination));

    public void SyncFolder(string folder) => Step("sync folder", folder, () => _disk.SyncFolder(folder));

    /// <summary>
    /// Goes straight to the disk: it adds no entry to Calls, and FailAt does not affect it.
    /// </summary>
    public bool Occupied(string path) => _disk.Occupied(path);

    public void Delete(string path) => Step("delete", path, () => _disk.Delete(path));

    public void MoveAside(string path, string aside) => Step("move aside", path, () => _disk.MoveAside(path, aside));

    public IEnumerable<string> Names => Calls.Select(c => c.Name);

    private T Step<T>(string name, string what, Func<T> run)
    {
        // Logged before the check, so a step made to fail still appears in Calls although the real
        // disk was not touched.
        Calls.Add((name, what));
        if (FailAt == name) throw new IOException($"{name} failed (test)");
        return run();
    }

    /// <summary>
    /// Returning 0 gives the lambda a result, which selects the generic overload above instead of
    /// this one again.
    /// </summary>
    private void Step(string name, string what, Action run) => Step(name, what, () =>
    {
        run();
        return 0;
    });
}
