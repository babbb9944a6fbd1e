namespace SafeCrossing.Game.Scenery;

/// <summary>
/// The least time between two changes of a flashing light. Flashing three times a second or
/// faster can bring on a seizure, so every lamp that flashes or pulses keeps to this whatever a
/// scene asks: a lamp lights at most once a second, and a pair taking turns, seen as one light,
/// at most twice (a real crossing's lamps take about a second each).
/// </summary>
public static class FlashSafety
{
    public const float MinimumSeconds = 0.5f;
}
