/*
 * Compares DurationHistogram with exact statistics taken from the sorted samples, then checks
 * FrameStatistics, which collects frame samples and exposes histograms of them. The samples come
 * from a seeded generator in four shapes, one of which leaves the buckets' range at both ends. The
 * last two tests watch the garbage collector, so where they collect or read the allocation counter
 * relative to the added frames decides what they measure.
 */
using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests.Launch;

/// <summary>The benchmark's percentiles: close to the exact ones, in memory that does not grow with frames.</summary>
public sealed class DurationHistogramTests
{
    public static TheoryData<string> Shapes => ["steady", "hitches", "spread", "tiny and huge"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Percentiles_are_within_one_percent_of_the_exact_ones(string shape)
    {
        // A fixed seed gives the same samples on each run, so a failure can be repeated.
        var random = new Random(7);
        var values = Enumerable.Range(0, 50_000).Select(_ => Sample(shape, random)).ToArray();
        var histogram = new DurationHistogram();
        foreach (var v in values) histogram.Add(v);

        var sorted = values.Order().ToArray();
        foreach (var p in new[] { 1.0, 50, 90, 95, 99, 99.9, 100 })
        {
            // Nearest rank, counted from zero: for p50 of 50,000 samples, 0.5 * 50,000 = 25,000,
            // so index 24,999. The clamp keeps the index inside the array.
            var exact = sorted[(int)Math.Clamp(Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
            var estimate = histogram.Percentile(p);
            // One percent of a value near zero is narrower than the lowest bucket can resolve, so
            // the tolerance never drops below Lowest.
            var tolerance = Math.Max(exact * 0.01, DurationHistogram.Lowest);
            Assert.True(Math.Abs(estimate - exact) <= tolerance, $"{shape} p{p}: {estimate} for {exact}");
        }
        Assert.Equal(sorted[0], histogram.Min);
        Assert.Equal(sorted[^1], histogram.Max);
        Assert.Equal(values.Average(), histogram.Mean, 9);
        Assert.Equal(values.Length, histogram.Count);
    }

    private static double Sample(string shape, Random random) => shape switch
    {
        // Frames of about 7 ms with a little jitter.
        "steady" => 0.007 + random.NextDouble() * 0.0005,
        // Mostly 4 ms, one frame in fifty a hitch of 20 to 400 ms.
        "hitches" => random.Next(50) == 0 ? 0.02 + random.NextDouble() * 0.38 : 0.004 + random.NextDouble() * 0.001,
        // Log-uniform over five decades, from 10 µs to a second.
        "spread" => Math.Pow(10, -5 + 5 * random.NextDouble()),
        // Beyond the buckets' range at both ends: still ranked, min and max exact.
        _ => random.Next(3) switch { 0 => random.NextDouble() * 1e-7, 1 => 2000 + random.NextDouble(), _ => 0.01 },
    };

    [Fact]
    public void An_empty_or_single_sample_histogram_reports_plainly()
    {
        var empty = new DurationHistogram();
        Assert.Equal(0, empty.Percentile(99));
        Assert.Equal(0, empty.Mean);

        var one = new DurationHistogram();
        one.Add(0.0123);
        // With one sample, p0 to p100 must return it exactly, with no rounding to a bucket.
        Assert.All(new[] { 0.0, 50, 99, 100 }, p => Assert.Equal(0.0123, one.Percentile(p)));
    }

    [Fact]
    public void The_first_second_and_the_collections_are_counted_from_the_first_measured_frame()
    {
        var statistics = new FrameStatistics();
        GC.Collect(); // before measuring: the load's, not counted
        var sample = new FrameSample(0.01, 0.0002, 0.004, 0.002, 0.0005, 14, 3554);
        // A second of 10 ms frames with a slow engine, then calm frames.
        for (var i = 0; i < 100; i++) statistics.Add(sample with { EngineSeconds = 0.003 });
        // Comes after the first measured frames, so it must be the single gen0 collection counted
        // below.
        GC.Collect(0);
        for (var i = 0; i < 500; i++) statistics.Add(sample);

        Assert.Equal(100, statistics.FirstSecondEngine.Count);
        // Compared to four decimals, because a percentile is an estimate from buckets.
        Assert.Equal(0.003, statistics.FirstSecondEngine.Percentile(99), 4);
        Assert.Equal(1, statistics.CollectionsWhileMeasuring[0]);
        var report = statistics.Report("bench", drawing: true).Split(Environment.NewLine);
        Assert.Contains("after load worst 10.000 ms, 1.00 x the frame p99", report);
        Assert.Contains(report, l => l.StartsWith("collections while measuring gen0 1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_frames_allocates_nothing_however_many_there_are()
    {
        var statistics = new FrameStatistics();
        var sample = new FrameSample(0.007, 0.0002, 0.004, 0.002, 0.0005, 14, 3554);
        // These frames come before the counter is read, so what the first calls allocate once is
        // left out. They still count in the total of 2,001,000.
        for (var i = 0; i < 1000; i++) statistics.Add(sample with { FrameSeconds = 0.001 * (i % 40 + 1) });

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Lengths cycle from 0.1 to 40 ms, so the additions do not all repeat one value.
        for (var i = 0; i < 2_000_000; i++) statistics.Add(sample with { FrameSeconds = 0.0001 * (i % 400 + 1) });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(2_001_000, statistics.Count);
        Assert.InRange(DurationHistogram.BucketBytes, 1, 32 * 1024);
    }
}
