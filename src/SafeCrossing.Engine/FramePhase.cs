namespace SafeCrossing.Engine;

/// <summary>
/// One named part of the frame. The engine walks its phases in a fixed order every frame
/// (<see cref="GameEngine.FramePhases"/>); code and docs refer to a phase by its name.
/// </summary>
public sealed class FramePhase
{
    internal FramePhase(string name, Action run)
    {
        Name = name;
        Run = run;
    }

    public string Name { get; }

    /// <summary>Made once with the engine, so walking the phases allocates nothing.</summary>
    internal Action Run { get; }

    public override string ToString() => Name;
}
