namespace SafeCrossing.Game.Scenery;

/// <summary>
/// The least time between two changes of a flashing light. Flashing faster than three times a
/// second can bring on a seizure, so every lamp that flashes or pulses keeps to this whatever a
/// scene asks: at 0.35 s a lamp flashes under 1.5 times a second, and a pair taking turns changes
/// under three times a second.
/// </summary>
public static class FlashSafety
{
    public const float MinimumSeconds = 0.35f;
}
