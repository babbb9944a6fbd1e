namespace SafeCrossing.Game.Level.Decisions;

/// <summary>What the player did at one decision in one play: the first answer, every unsafe choice, the looks missed.</summary>
public sealed class DecisionRecord
{
    public DecisionRecord(string id) => Id = id;

    public string Id { get; }

    /// <summary>Whether the first answer was safe; null until something was chosen.</summary>
    public bool? FirstAnswerSafe { get; private set; }

    /// <summary>The unsafe answers chosen, in order (an answer may appear again if chosen twice).</summary>
    public List<string> UnsafeChosen { get; } = [];

    /// <summary>The sides ("left", "right") not looked along when a choice needed both.</summary>
    public List<string> MissedLooks { get; } = [];

    public bool Resolved { get; private set; }

    /// <summary>
    /// An answer was chosen: <paramref name="answerSafe"/> is the answer's own worth, and the
    /// choice counts as safe only when no side that had to be looked along was missed.
    /// </summary>
    public bool Chose(string answer, bool answerSafe, IReadOnlyCollection<string>? missedSides = null)
    {
        var safe = answerSafe && (missedSides is null || missedSides.Count == 0);
        FirstAnswerSafe ??= safe;
        if (!answerSafe) UnsafeChosen.Add(answer);
        if (missedSides is not null) MissedLooks.AddRange(missedSides);
        if (safe) Resolved = true;
        return safe;
    }
}
