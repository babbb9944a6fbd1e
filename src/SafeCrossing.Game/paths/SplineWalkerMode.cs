namespace SafeCrossing.Game.Paths;

/// <summary>What a walker does at the end of its path.</summary>
public enum SplineWalkerMode
{
    /// <summary>Run to the end and stay there.</summary>
    Once = 0,

    /// <summary>Start again from the beginning.</summary>
    Loop = 1,

    /// <summary>Turn back at the end, walk back, turn again at the start.</summary>
    PingPong = 2,
}
