namespace SoundMaker.Dsp;

/// <summary>
/// Loops of filtered sound that join exactly: a periodic excitation is repeated three times,
/// run through the (stateful) processing, and the last period is kept, by which time every
/// filter has settled into the same state at both ends.
/// </summary>
public static class SteadyLoop
{
    public static float[] Make(float[] onePeriod, Func<float[], float[]> process)
    {
        var period = onePeriod.Length;
        var repeated = new float[period * 3];
        for (var i = 0; i < repeated.Length; i++) repeated[i] = onePeriod[i % period];
        var processed = process(repeated);
        return processed[(2 * period)..];
    }

    /// <summary>Adds a voice at a position in a loop, wrapping what runs past the end to the start.</summary>
    public static void AddWrapped(float[] loop, float[] voice, int at, double gain = 1)
    {
        for (var i = 0; i < voice.Length; i++) loop[(at + i) % loop.Length] += (float)(voice[i] * gain);
    }
}
