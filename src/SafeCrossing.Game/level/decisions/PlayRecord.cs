namespace SafeCrossing.Game.Level.Decisions;

/// <summary>One play of a level: when it began, how long it took, and each decision's record.</summary>
public sealed class PlayRecord
{
    private readonly List<DecisionRecord> _decisions = [];

    public PlayRecord(DateTime startedUtc) => StartedUtc = startedUtc;

    public DateTime StartedUtc { get; }

    /// <summary>Seconds of play, set when the level ends.</summary>
    public double Seconds { get; set; }

    public IReadOnlyList<DecisionRecord> Decisions => _decisions;

    public int SafeAtFirstTry => _decisions.Count(d => d.FirstAnswerSafe == true);

    public int MissedLookCount => _decisions.Sum(d => d.MissedLooks.Count);

    public IEnumerable<string> UnsafeChosen => _decisions.SelectMany(d => d.UnsafeChosen.Select(a => $"{d.Id}/{a}"));

    public IEnumerable<string> MissedLooks => _decisions.SelectMany(d => d.MissedLooks.Select(s => $"{d.Id}/{s}"));

    /// <summary>The record of this decision in this play, made when first asked.</summary>
    public DecisionRecord For(string id)
    {
        var found = _decisions.FirstOrDefault(d => d.Id == id);
        if (found is not null) return found;
        found = new DecisionRecord(id);
        _decisions.Add(found);
        return found;
    }
}
