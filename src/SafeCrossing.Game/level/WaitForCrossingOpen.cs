using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Level;

/// <summary>
/// On a step that plays by itself: the step waits until its crossing has opened (its signals dark),
/// however long the player took over the question before it and whatever train is still passing.
/// </summary>
public sealed class WaitForCrossingOpen : Component
{
    public CrossingCycle? cycle;

    public bool Ready => !cycle.IsPresent() || cycle.Phase == CrossingPhase.Open;
}
