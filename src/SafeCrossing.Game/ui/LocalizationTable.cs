using System.Text.Json;

namespace SafeCrossing.Game.Ui;

/// <summary>One lines or texts file, read once: each entry's Polish and English words.</summary>
public sealed class LocalizationTable
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, (string Pl, string En)> _entries;

    private LocalizationTable(Dictionary<string, (string Pl, string En)> entries) => _entries = entries;

    public IReadOnlyCollection<string> Ids => _entries.Keys;

    public (string Pl, string En) Entry(string id) =>
        _entries.TryGetValue(id, out var entry) ? entry : throw new InvalidDataException($"there is no entry '{id}'");

    public static LocalizationTable Read(string fullPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(fullPath), Options);
        var entries = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            entries[entry.Name] = (Text(entry.Value, "pl", entry.Name), Text(entry.Value, "en", entry.Name));
        }
        return new LocalizationTable(entries);
    }

    internal static string Text(JsonElement entry, string language, string id) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(language, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException($"entry '{id}' has no '{language}' text");
}
