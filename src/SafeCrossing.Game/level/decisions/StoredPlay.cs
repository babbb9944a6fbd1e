namespace SafeCrossing.Game.Level.Decisions;

/// <summary>One finished play of a level as the results keep it.</summary>
public sealed record StoredPlay(
    DateTime FinishedUtc,
    double Seconds,
    int Decisions,
    int SafeAtFirstTry,
    IReadOnlyList<string> UnsafeChosen,
    IReadOnlyList<string> MissedLooks);
