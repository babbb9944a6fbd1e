namespace SafeCrossing.Engine.Audio;

/// <summary>What a sound file may ask of the decoder, whatever its format.</summary>
internal static class SoundFileLimits
{
    /// <summary>Rates far from real ones would make resampling to the mixer's rate run away.</summary>
    public const int MinRate = 4000;

    public const int MaxRate = 192000;

    /// <summary>A compressed file can promise far more samples than its size suggests; five minutes is more than any sound of the game.</summary>
    public const int MaxSeconds = 300;

    /// <summary>The first sample that is infinite or not a number (it would silence the whole mix), or -1.</summary>
    public static int IndexOfNonFinite(ReadOnlySpan<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) return i;
        }
        return -1;
    }
}
