namespace SafeCrossing.Game.Level.Decisions;

/// <summary>Whether the player looked along the track to each side, recently enough.</summary>
public readonly record struct LookResult(bool LeftOk, bool RightOk)
{
    public bool BothOk => LeftOk && RightOk;

    /// <summary>The sides missed, as the results store them: "left", "right".</summary>
    public IEnumerable<string> Missed()
    {
        if (!LeftOk) yield return "left";
        if (!RightOk) yield return "right";
    }
}
