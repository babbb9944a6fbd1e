using SafeCrossing.Engine.Content;

namespace SafeCrossing.Game.Ui;

/// <summary>One lines or texts file, read once: each entry's Polish and English words.</summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, (string Pl, string En)> _entries;

    private LocalizationTable(Dictionary<string, (string Pl, string En)> entries) => _entries = entries;

    public (string Pl, string En) Entry(string id) =>
        _entries.TryGetValue(id, out var entry) ? entry : throw new InvalidDataException($"there is no entry '{id}'");

    /// <summary>Reads { "id": { "pl": "...", "en": "..." }, ... }; faults name the file by <paramref name="contentPath"/>.</summary>
    public static LocalizationTable Read(string contentPath, string fullPath)
    {
        var root = ContentFile.Read(contentPath, fullPath);
        var entries = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var (id, entry) in root.Entries()) entries[id] = Words(entry);
        return new LocalizationTable(entries);
    }

    /// <summary>{ "pl": "...", "en": "..." }, both given.</summary>
    internal static (string Pl, string En) Words(ContentValue entry)
    {
        entry.Object("pl", "en");
        return (entry.Require("pl").String(), entry.Require("en").String());
    }
}
