using System.Text.Json;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>What a game run left in its data folder's progress file.</summary>
internal static class StoredProgress
{
    /// <summary>The completed levels' list as the game stores it ("" when none).</summary>
    public static string LevelsCompleted(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "progress.json")));
        return doc.RootElement.GetProperty("strings").GetProperty("LEVELS_COMPLETED").GetString() ?? "";
    }
}
