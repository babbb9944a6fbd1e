using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.App.Players;

/// <summary>The class at a glance: every player's result in every level, read from their own stores.</summary>
public static class ClassResults
{
    public static IReadOnlyList<LevelResult> Read(PlayerRoster roster)
    {
        var rows = new List<LevelResult>();
        foreach (var player in roster.Players)
        {
            var store = roster.StoreOf(player);
            var done = LevelsDone(store);
            for (var level = 0; level < TagManager.LevelCount; level++)
            {
                var plays = PlayResultsStore.Plays(store, level);
                var last = plays.Count > 0 ? plays[^1] : null;
                rows.Add(new LevelResult(player, level + 1, done[level], plays.Count, last?.SafeAtFirstTry ?? 0, last?.Decisions ?? 0,
                    last?.MissedLooks.Count ?? 0, last?.FinishedUtc));
            }
        }
        return rows;
    }

    /// <summary>The completed-levels flags as the progress keeps them ("1.0.1." and so on).</summary>
    public static bool[] LevelsDone(KeyValueStore store)
    {
        var done = new bool[TagManager.LevelCount];
        var pieces = store.GetString(SaveData.levelsCompletedKey, "").Split('.');
        for (var i = 0; i < pieces.Length - 1 && i < done.Length; i++) done[i] = pieces[i] == "1";
        return done;
    }
}
