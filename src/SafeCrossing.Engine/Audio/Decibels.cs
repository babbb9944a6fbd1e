namespace SafeCrossing.Engine.Audio;

/// <summary>Mixer levels: decibels to amplitude and back, with -80 dB standing for silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Maximum = 20f;

    public static float ToLinear(float decibels) =>
        decibels <= Silence ? 0f : MathF.Pow(10f, Math.Min(decibels, Maximum) / 20f);

    public static float FromLinear(float linear) =>
        linear <= 0.0001f ? Silence : Math.Min(20f * MathF.Log10(linear), Maximum);

    public static float Clamp(float decibels) => float.IsNaN(decibels) ? 0f : Math.Clamp(decibels, Silence, Maximum);
}
