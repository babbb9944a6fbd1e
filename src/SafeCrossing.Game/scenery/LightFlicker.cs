using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Pulses a light linearly between its own brightness and <see cref="flickerIntensity"/>, each
/// leg lasting <see cref="amplitude"/> seconds (never so short that it flashes) and holding its end
/// value for one frame.
/// </summary>
public sealed class LightFlicker : Component
{
    public bool flicker = true;
    public float flickerIntensity = 0.5f;
    /// <summary>Seconds of one leg; a leg never takes less than <see cref="FlashSafety.MinimumSeconds"/>, so the light never flickers.</summary>
    [SceneRange(0, double.PositiveInfinity)]
    public float amplitude;
    [NotSceneField] public float baseIntensity;
    [NotSceneField] public Light? lightComp;
    [NotSceneField] public float elapsedTime;
    public bool mode;

    protected override void Awake()
    {
        lightComp = SceneObject.GetComponent<Light>();
        baseIntensity = lightComp?.Intensity ?? 0f;
        elapsedTime = 0f;
    }

    protected override void Update()
    {
        if (!flicker || !lightComp.IsPresent()) return;
        // Towards the second brightness; when that leg ends, the way back starts in the same frame.
        if (!mode && Leg(lightComp, baseIntensity, flickerIntensity)) mode = true;
        else if (!mode) return;
        if (Leg(lightComp, flickerIntensity, baseIntensity)) mode = false;
    }

    /// <summary>One frame of a leg; true when the end value was just set.</summary>
    private bool Leg(Light light, float from, float to)
    {
        // A leg whose time has run out sets exactly its end value.
        var share = Math.Min(elapsedTime / Math.Max(amplitude, FlashSafety.MinimumSeconds), 1f);
        light.Intensity = share >= 1f ? to : from + (to - from) * share;
        elapsedTime += Engine.Time.DeltaTime;
        if (share < 1f) return false;
        elapsedTime = 0f;
        return true;
    }
}
