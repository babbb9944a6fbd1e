namespace SafeCrossing.Engine.Physics;

/// <summary>Which of the three calls a pair gets at a step.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
