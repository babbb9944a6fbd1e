using System.Globalization;

namespace SafeCrossing.Launch;

/// <summary>Collects per-frame timings and reports percentiles.</summary>
public sealed class FrameStatistics
{
    private readonly List<double> _frame = [], _engine = [], _render = [];
    private readonly List<int> _drawCalls = [];

    public void Add(double frameSeconds, double engineSeconds, double renderSeconds, int drawCalls)
    {
        _frame.Add(frameSeconds);
        _engine.Add(engineSeconds);
        _render.Add(renderSeconds);
        _drawCalls.Add(drawCalls);
    }

    public int Count => _frame.Count;

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        var index = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[index];
    }

    public string Report(string title)
    {
        static string Ms(double s) => (s * 1000).ToString("0.000", CultureInfo.InvariantCulture);
        // Live memory after a full collection: garbage waiting for the collector is not a leak.
        var memory = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var working = Environment.WorkingSet / (1024.0 * 1024.0);
        var lines = new[]
        {
            $"{title}: {Count} frames",
            $"frame ms   p50 {Ms(Percentile(_frame, 50))}  p95 {Ms(Percentile(_frame, 95))}  p99 {Ms(Percentile(_frame, 99))}  max {Ms(_frame.DefaultIfEmpty().Max())}",
            $"engine ms  p50 {Ms(Percentile(_engine, 50))}  p95 {Ms(Percentile(_engine, 95))}  p99 {Ms(Percentile(_engine, 99))}  mean {Ms(_engine.DefaultIfEmpty().Average())}",
            $"drawing ms p50 {Ms(Percentile(_render, 50))}  p95 {Ms(Percentile(_render, 95))}  p99 {Ms(Percentile(_render, 99))}",
            $"draw calls mean {(_drawCalls.Count == 0 ? 0 : _drawCalls.Average()).ToString("0.0", CultureInfo.InvariantCulture)}  max {_drawCalls.DefaultIfEmpty().Max()}",
            $"memory     live managed {memory.ToString("0.0", CultureInfo.InvariantCulture)} MiB  working set {working.ToString("0.0", CultureInfo.InvariantCulture)} MiB  gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}",
        };
        return string.Join(Environment.NewLine, lines);
    }
}
