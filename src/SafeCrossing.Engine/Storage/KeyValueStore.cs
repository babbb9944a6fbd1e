using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// The persistent store of strings and integers: a JSON file, read once at start and written only
/// when asked. A save survives a crash or a power cut at any moment: a temporary file created
/// exclusively (never through a link), synced, renamed over the old one, and the folder synced.
/// Only a regular file of sensible size is read. A damaged, foreign or unreadable file, and one
/// from a newer version, is kept aside, reported once, and the store starts empty; a file that
/// cannot be kept aside is never overwritten.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>A progress file is a few hundred bytes; anything near this is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string TemporarySuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";
    public const string NewerSuffix = ".newer-";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly IStoreDisk _disk;
    private string? _refusal;

    /// <summary>A store kept in memory only (tests, headless runs without a data folder).</summary>
    public KeyValueStore()
    {
        _disk = StoreDisk.Instance;
    }

    public KeyValueStore(string filePath)
        : this(filePath, StoreDisk.Instance)
    {
    }

    internal KeyValueStore(string filePath, IStoreDisk disk)
    {
        FilePath = Path.GetFullPath(filePath);
        _disk = disk;
        Read();
    }

    public string? FilePath { get; }

    private string TemporaryPath => FilePath + TemporarySuffix;

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void DeleteKey(string key)
    {
        _strings.Remove(key);
        _ints.Remove(key);
    }

    public void DeleteAll()
    {
        _strings.Clear();
        _ints.Clear();
    }

    /// <summary>
    /// Writes the whole store to its file now and returns true only once it is on the disk.
    /// Returns false, with an error line in the log, when it could not.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (_refusal is not null)
        {
            Log.Error($"Could not save progress to {FilePath}: {_refusal}");
            return false;
        }
        var temp = TemporaryPath;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            // One game owns the folder, so a temporary file here is left by a crash: nobody is writing it.
            _disk.Delete(temp);
            using (var file = _disk.CreateExclusive(temp))
            {
                file.Write(StoreFileFormat.Write(_strings, _ints));
                _disk.SyncFile(file);
            }
            _disk.Replace(temp, FilePath);
            _disk.SyncFolder(folder);
            return true;
        }
        catch (Exception ex)
        {
            // Any failure is the caller's to report to the player; none may escape as an exception.
            Log.Error($"Could not save progress to {FilePath}: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private void Read()
    {
        RemoveUnfinishedSave();
        StoreFileContents contents;
        try
        {
            var bytes = _disk.ReadRegularFile(FilePath!, MaxFileBytes);
            if (bytes is null) return;
            contents = StoreFileFormat.Parse(bytes);
        }
        catch (Exception ex)
        {
            // Whatever is wrong with the file, the game must still start; the file is kept for a person to look at.
            KeepAside(DamagedSuffix, $"could not be read ({ex.Message})");
            return;
        }
        if (contents.Version > StoreFileFormat.CurrentVersion)
        {
            KeepAside(NewerSuffix, $"was written by a newer version of the game (format {contents.Version})");
            return;
        }
        foreach (var (k, v) in contents.Strings) _strings[k] = v;
        foreach (var (k, v) in contents.Integers) _ints[k] = v;
    }

    private void KeepAside(string suffix, string problem)
    {
        var path = FilePath!;
        try
        {
            var aside = FreeName($"{path}{suffix}{DateTime.Now:yyyyMMdd-HHmmss}");
            _disk.MoveAside(path, aside);
            Log.Warning($"The progress file {path} {problem}; it was kept as {aside} and progress starts fresh.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _refusal = $"the file there {problem} and could not be kept aside, so it is not overwritten";
            Log.Warning($"The progress file {path} {problem} and could not be kept aside ({ex.Message}); it is left as it is, progress starts fresh and will not be saved.");
        }
    }

    private string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 2; _disk.Occupied(name); n++)
        {
            if (n > 100) throw new IOException($"no free name next to {wanted}");
            name = $"{wanted}-{n}";
        }
        return name;
    }

    private void RemoveUnfinishedSave()
    {
        try
        {
            if (!_disk.Occupied(TemporaryPath)) return;
            _disk.Delete(TemporaryPath);
            Log.Info($"Removed {TemporaryPath}, an unfinished save of an earlier run; the progress file before it is kept");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {TemporaryPath}, an unfinished save of an earlier run: {ex.Message}");
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _disk.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
