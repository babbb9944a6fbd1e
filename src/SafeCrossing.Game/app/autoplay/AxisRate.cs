namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// How many degrees the view turns per pixel of hand motion on one axis, learnt from what the
/// view actually did: the drag and head rates are the look controls' business, not the player's.
/// </summary>
internal sealed class AxisRate
{
    /// <summary>A finger's rate on a 1280-pixel screen: starting high keeps the first moves small.</summary>
    public const float Initial = 0.5f;
    public const float Smallest = 0.005f;
    public const float Largest = 10f;

    public float DegreesPerPixel { get; private set; } = Initial;

    /// <summary>The view turned <paramref name="degrees"/> after the hand moved <paramref name="pixels"/>.</summary>
    public void Observe(float pixels, float degrees)
    {
        // Single pixels mostly measure rounding.
        if (MathF.Abs(pixels) < 2f) return;
        var rate = 0.5f * (DegreesPerPixel + degrees / pixels);
        var size = Math.Clamp(MathF.Abs(rate), Smallest, Largest);
        DegreesPerPixel = rate < 0 ? -size : size;
    }
}
