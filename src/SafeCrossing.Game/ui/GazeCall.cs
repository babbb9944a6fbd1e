using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>What a gaze button of the "Call" kind does when its ring fills: the calls the scene lists, as a button's clicks.</summary>
public sealed class GazeCall : Component
{
    public CallList onSelect = new();
}
