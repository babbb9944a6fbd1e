namespace SafeCrossing.Game.App.Players;

/// <summary>
/// One player's standing in one level: done or not, how often played (of the plays kept), and
/// the last play's first answers and missed looks.
/// </summary>
public sealed record LevelResult(
    Player Player,
    int Level,
    bool Done,
    int Plays,
    int SafeFirst,
    int Decisions,
    int MissedLooks,
    DateTime? LastPlayedUtc);
