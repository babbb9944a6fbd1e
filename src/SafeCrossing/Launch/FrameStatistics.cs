using System.Globalization;

namespace SafeCrossing.Launch;

/// <summary>
/// Per-frame timings folded into histograms and totals as they come, so a run of any length
/// keeps the same memory; reports percentiles of the frame and its phases.
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>Frames after a load listed one by one in the report, to show a hitch.</summary>
    public const int FramesAfterLoadShown = 10;

    private readonly (double Frame, double Engine)[] _afterLoad = new (double, double)[FramesAfterLoadShown];
    private long _drawCallSum, _triangleSum;
    private double _measuredSeconds;
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int[] _collections = new int[3];

    public DurationHistogram Frame { get; } = new();
    public DurationHistogram Engine { get; } = new();
    public DurationHistogram Submit { get; } = new();
    public DurationHistogram Wait { get; } = new();
    public DurationHistogram Swap { get; } = new();

    /// <summary>The engine's part of the frames of the first second measured: where a load's leftovers would show.</summary>
    public DurationHistogram FirstSecondEngine { get; } = new();

    /// <summary>Garbage collections (gen0, gen1, gen2) from the first measured frame to the last: play should make none.</summary>
    public ReadOnlySpan<int> CollectionsWhileMeasuring => _collections;

    public long Count => Frame.Count;

    public int MaxDrawCalls { get; private set; }

    public int MaxTriangles { get; private set; }

    /// <summary>Frames left out because a scene loaded during them.</summary>
    public long SkippedLoadFrames { get; private set; }

    /// <summary>The longest of the frames left out: a load, with the scene made ready for drawing.</summary>
    public double LongestLoadFrame { get; private set; }

    /// <summary>Leaves a frame out of the figures because a scene loaded during it; only its length is kept.</summary>
    public void SkipLoadFrame(double frameSeconds)
    {
        SkippedLoadFrames++;
        LongestLoadFrame = Math.Max(LongestLoadFrame, frameSeconds);
    }

    /// <summary>How many of the first frames after the measured scene loaded have been kept.</summary>
    public int AfterLoadCount { get; private set; }

    /// <summary>The first frames after the measured scene loaded: the whole frame and the engine's part, in seconds.</summary>
    public ReadOnlySpan<(double Frame, double Engine)> AfterLoad => _afterLoad.AsSpan(0, AfterLoadCount);

    public void Add(in FrameSample sample)
    {
        for (var g = 0; g < 3; g++)
        {
            // Counted from the end of the first measured frame: collections before it belong to the load.
            if (Count == 0) _collectionsAtStart[g] = GC.CollectionCount(g);
            _collections[g] = GC.CollectionCount(g) - _collectionsAtStart[g];
        }
        if (_measuredSeconds < 1) FirstSecondEngine.Add(sample.EngineSeconds);
        _measuredSeconds += sample.FrameSeconds;
        Frame.Add(sample.FrameSeconds);
        Engine.Add(sample.EngineSeconds);
        Submit.Add(sample.SubmitSeconds);
        Wait.Add(sample.WaitSeconds);
        Swap.Add(sample.SwapSeconds);
        _drawCallSum += sample.DrawCalls;
        _triangleSum += sample.Triangles;
        MaxDrawCalls = Math.Max(MaxDrawCalls, sample.DrawCalls);
        MaxTriangles = Math.Max(MaxTriangles, sample.Triangles);
        if (AfterLoadCount < _afterLoad.Length) _afterLoad[AfterLoadCount++] = (sample.FrameSeconds, sample.EngineSeconds);
    }

    /// <param name="drawing">Print the drawing phases (a windowed run); a headless run has none.</param>
    public string Report(string title, bool drawing)
    {
        static string Ms(double s) => (s * 1000).ToString("0.000", CultureInfo.InvariantCulture);
        static string F1(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        static string Spread(DurationHistogram h) => $"p50 {Ms(h.Percentile(50))}  p95 {Ms(h.Percentile(95))}  p99 {Ms(h.Percentile(99))}";
        // Live memory after a full collection: garbage waiting for the collector is not a leak.
        var memory = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var working = Environment.WorkingSet / (1024.0 * 1024.0);
        var lines = new List<string>
        {
            $"{title}: {Count} frames" + (SkippedLoadFrames > 0 ? $" ({SkippedLoadFrames} load frame(s) left out, the longest {Ms(LongestLoadFrame)} ms)" : ""),
            $"frame ms   {Spread(Frame)}  max {Ms(Frame.Max)}",
            $"engine ms  {Spread(Engine)}  mean {Ms(Engine.Mean)}",
        };
        if (drawing)
        {
            lines.Add($"submit ms  {Spread(Submit)}  (drawing recorded and sent to GL)");
            lines.Add($"wait ms    {Spread(Wait)}  (glFinish: the GPU or rasteriser catching up)");
            lines.Add($"swap ms    {Spread(Swap)}");
            lines.Add($"draw calls mean {F1(Count == 0 ? 0 : _drawCallSum / (double)Count)}  max {MaxDrawCalls}");
            lines.Add($"triangles  mean {F1(Count == 0 ? 0 : _triangleSum / (double)Count)}  max {MaxTriangles}");
        }
        static string Short(double s) => (s * 1000).ToString("0.0", CultureInfo.InvariantCulture);
        lines.Add($"after load frame ms  {string.Join(' ', AfterLoad.ToArray().Select(f => Short(f.Frame)))}");
        lines.Add($"after load engine ms {string.Join(' ', AfterLoad.ToArray().Select(f => Short(f.Engine)))}");
        var worstAfterLoad = AfterLoadCount == 0 ? 0 : AfterLoad.ToArray().Max(f => f.Frame);
        var steady = Frame.Percentile(99);
        lines.Add($"after load worst {Ms(worstAfterLoad)} ms, {(steady > 0 ? worstAfterLoad / steady : 0).ToString("0.00", CultureInfo.InvariantCulture)} x the frame p99");
        lines.Add($"first second engine ms {Spread(FirstSecondEngine)}");
        lines.Add($"collections while measuring gen0 {_collections[0]} gen1 {_collections[1]} gen2 {_collections[2]}");
        lines.Add($"memory     live managed {F1(memory)} MiB  working set {F1(working)} MiB  gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}");
        return string.Join(Environment.NewLine, lines);
    }
}
