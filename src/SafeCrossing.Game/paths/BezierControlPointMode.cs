namespace SafeCrossing.Game.Paths;

/// <summary>How the two handles around an anchor of a spline are kept.</summary>
public enum BezierControlPointMode
{
    /// <summary>The handles move independently.</summary>
    Free = 0,

    /// <summary>The handles stay on one line through the anchor, each keeping its own distance.</summary>
    Aligned = 1,

    /// <summary>Each handle is the other one reflected through the anchor.</summary>
    Mirrored = 2,
}
