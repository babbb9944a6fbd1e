using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// The last plays of each level (when, how long, first answers, unsafe choices, missed looks),
/// kept as one versioned JSON value in the progress store beside its other keys, so a save has
/// the store's guarantees. A value this version cannot read is kept aside under its own key and
/// the results start fresh; one from a newer version is never overwritten.
/// </summary>
public static class PlayResultsStore
{
    public const string Key = "PLAY_RESULTS";
    public const int CurrentVersion = 1;

    /// <summary>Plays kept per level: enough for a teacher to see progress, small enough for the store.</summary>
    public const int PlaysPerLevel = 5;

    /// <summary>Entries kept per list of one play, however often a child tried an unsafe answer.</summary>
    public const int EntriesPerList = 12;

    /// <summary>The plays kept for a level (0-based index), oldest first; none when there are none or they cannot be read.</summary>
    public static IReadOnlyList<StoredPlay> Plays(KeyValueStore store, int levelIndex)
    {
        var root = Read(store, out _);
        if (root?["levels"]?[LevelKey(levelIndex)] is not JsonArray plays) return [];
        var result = new List<StoredPlay>();
        foreach (var p in plays)
        {
            if (p is JsonObject o && ToPlay(o) is { } play) result.Add(play);
        }
        return result;
    }

    /// <summary>Adds a finished play of a level to the store (in memory; the caller saves the store).</summary>
    public static void Add(KeyValueStore store, int levelIndex, PlayRecord play, DateTime finishedUtc)
    {
        var root = Read(store, out var writable);
        if (!writable) return;
        root ??= new JsonObject { ["version"] = CurrentVersion, ["levels"] = new JsonObject() };
        if (root["levels"] is not JsonObject levels) root["levels"] = levels = new JsonObject();
        if (levels[LevelKey(levelIndex)] is not JsonArray list) levels[LevelKey(levelIndex)] = list = new JsonArray();
        list.Add(new JsonObject
        {
            ["finished"] = finishedUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["seconds"] = Math.Round(play.Seconds, 1),
            ["decisions"] = play.Decisions.Count,
            ["safeFirst"] = play.SafeAtFirstTry,
            ["unsafe"] = Strings(play.UnsafeChosen),
            ["missedLooks"] = Strings(play.MissedLooks),
        });
        while (list.Count > PlaysPerLevel) list.RemoveAt(0);
        store.SetString(Key, root.ToJsonString());
    }

    private static string LevelKey(int levelIndex) => (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Take(EntriesPerList).Select(v => (JsonNode)JsonValue.Create(v)!).ToArray());

    /// <summary>The stored value, or null when there is none; a value that cannot be used is set aside first.</summary>
    private static JsonObject? Read(KeyValueStore store, out bool writable)
    {
        writable = true;
        var text = store.GetString(Key, "");
        if (text.Length == 0) return null;
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }
        var version = root?["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : (int?)null;
        if (root is null || version is null || version < 1)
        {
            KeepAside(store, text, KeyValueStore.DamagedSuffix, "could not be read");
            return null;
        }
        if (version > CurrentVersion)
        {
            // A newer game's results stay as they are; this version neither reads nor replaces them.
            writable = false;
            return null;
        }
        return root;
    }

    private static void KeepAside(KeyValueStore store, string text, string suffix, string problem)
    {
        var aside = $"{Key}{suffix}{DateTime.Now:yyyyMMdd-HHmmss}";
        for (var i = 2; store.HasKey(aside); i++) aside = $"{Key}{suffix}{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        store.SetString(aside, text);
        store.DeleteKey(Key);
        Log.Warning($"The stored results {problem}; they were kept as '{aside}' and results start fresh.");
    }

    /// <summary>A stored play, or null for an entry this version cannot read (it is left out, not fatal).</summary>
    private static StoredPlay? ToPlay(JsonObject o)
    {
        if (o["finished"] is not JsonValue f || !f.TryGetValue<string>(out var stamp)) return null;
        if (!DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var finished)) return null;
        if (o["seconds"] is not JsonValue s || !s.TryGetValue<double>(out var seconds)) return null;
        if (o["decisions"] is not JsonValue d || !d.TryGetValue<int>(out var decisions)) return null;
        if (o["safeFirst"] is not JsonValue sf || !sf.TryGetValue<int>(out var safeFirst)) return null;
        return new StoredPlay(finished, seconds, decisions, safeFirst, List(o["unsafe"]), List(o["missedLooks"]));
    }

    private static IReadOnlyList<string> List(JsonNode? node) =>
        node is JsonArray a ? a.OfType<JsonValue>().Select(x => x.TryGetValue<string>(out var t) ? t : null).OfType<string>().ToList() : [];
}
