using System.Text.Json;
using System.Text.Json.Nodes;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Storage;

/// <summary>
/// The persistent store of strings and integers: a JSON file, read once at start and written
/// only when asked, atomically (temporary file, flush to disk, rename over the old one).
/// A damaged file is moved aside, reported once, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    /// <summary>A store kept in memory only (tests, headless runs without a data folder).</summary>
    public KeyValueStore()
    {
    }

    public KeyValueStore(string filePath)
    {
        FilePath = filePath;
        Read();
    }

    public string? FilePath { get; }

    /// <summary>Called between writing the temporary file and renaming it; tests fail a save here.</summary>
    internal Action<string>? BeforeRename { get; set; }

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

    /// <summary>Writes the whole store to its file now. Returns false (and logs) when it could not.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(ToJson(), new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save progress to {FilePath}: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private JsonObject ToJson()
    {
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        return new JsonObject { ["version"] = 1, ["strings"] = strings, ["integers"] = ints };
    }

    private void Read()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            if (root["strings"] is JsonObject strings)
            {
                foreach (var (k, v) in strings) _strings[k] = v?.GetValue<string>() ?? throw new JsonException($"'{k}' has no value");
            }
            if (root["integers"] is JsonObject ints)
            {
                foreach (var (k, v) in ints) _ints[k] = v?.GetValue<int>() ?? throw new JsonException($"'{k}' has no value");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _strings.Clear();
            _ints.Clear();
            var aside = $"{FilePath}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Warning($"The progress file {FilePath} could not be read ({ex.Message}); it was kept as {aside} and progress starts fresh.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The progress file {FilePath} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); progress starts fresh.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
