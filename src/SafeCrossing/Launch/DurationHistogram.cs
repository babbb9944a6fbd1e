namespace SafeCrossing.Launch;

/// <summary>
/// Durations counted in log-spaced buckets, so percentiles of any number of frames take the same
/// few kilobytes. Each bucket is 1% wider than the one before, and a percentile is reported at its
/// bucket's geometric middle: at most half a percent from the exact value. Below a microsecond
/// counts as the smallest value seen; the minimum, maximum and mean are exact.
/// </summary>
public sealed class DurationHistogram
{
    public const double Lowest = 1e-6;
    public const double Highest = 1e3;
    public const double Growth = 1.01;

    private static readonly double LogGrowth = Math.Log(Growth);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Highest / Lowest) / LogGrowth) + 2;

    // Bucket 0 is below Lowest, the last one at or above Highest; bucket i in between starts at Lowest * Growth^(i-1).
    private readonly long[] _counts = new long[BucketCount];
    private double _sum;

    public long Count { get; private set; }

    public double Min { get; private set; }

    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    /// <summary>The memory the buckets take, in bytes; the same after one frame or a billion.</summary>
    public static int BucketBytes => BucketCount * sizeof(long);

    public void Add(double seconds)
    {
        if (double.IsNaN(seconds)) return;
        seconds = Math.Max(0, seconds);
        if (Count == 0) Min = Max = seconds;
        else
        {
            Min = Math.Min(Min, seconds);
            Max = Math.Max(Max, seconds);
        }
        Count++;
        _sum += seconds;
        _counts[BucketOf(seconds)]++;
    }

    /// <summary>The nearest-rank percentile (0-100), within half a percent; 0 when nothing was added.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Clamp(Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Clamp(MiddleOf(i), Min, Max);
        }
        return Max;
    }

    private static int BucketOf(double seconds)
    {
        if (seconds < Lowest) return 0;
        if (seconds >= Highest) return BucketCount - 1;
        var i = 1 + (int)(Math.Log(seconds / Lowest) / LogGrowth);
        return Math.Clamp(i, 1, BucketCount - 2);
    }

    private double MiddleOf(int bucket)
    {
        if (bucket == 0) return Min;
        if (bucket == BucketCount - 1) return Max;
        return Lowest * Math.Exp((bucket - 1 + 0.5) * LogGrowth);
    }
}
