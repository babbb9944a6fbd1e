namespace SafeCrossing.Game.Scenery;

/// <summary>Where a crossing is in its cycle.</summary>
public enum CrossingPhase
{
    Open = 0,
    Warning = 1,
    Lowering = 2,
    Closed = 3,
    Raising = 4,
}
