using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Works a crossing's barriers from a scene's call list: <see cref="Lower"/> brings every arm
/// down and holds it there, <see cref="Raise"/> takes it up and holds it there. A barrier on its
/// own would swing on in an endless cycle; a crossing keeps its arms down until the train is gone.
/// </summary>
public sealed class BarrierSwitch : Component
{
    public BarrierController?[] barriers = [];

    public void Lower() => Swing(lowering: true);

    public void Raise() => Swing(lowering: false);

    private void Swing(bool lowering)
    {
        foreach (var barrier in barriers)
        {
            if (barrier.IsPresent()) barrier.SetBarrierState(true, lowering, barrier.Level);
        }
    }

    protected override void Update()
    {
        foreach (var barrier in barriers)
        {
            // A finished swing waits at its end: stop the cycle there, before it swings back.
            if (!barrier.IsPresent() || !barrier.IsWorking || !barrier.IsBarrierWaiting()) continue;
            var down = barrier.IsDown;
            barrier.SetBarrierState(false, !down, down ? BarrierController.DownAngle : 0f);
        }
    }
}
