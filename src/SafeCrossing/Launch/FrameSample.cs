namespace SafeCrossing.Launch;

/// <summary>One frame's costs, in seconds, as the benchmark counts them.</summary>
/// <param name="FrameSeconds">The whole frame, without the wait for the display rate.</param>
/// <param name="EngineSeconds">The engine's own work, drawing excluded.</param>
/// <param name="SubmitSeconds">Recording the drawing and handing it to GL, waits excluded.</param>
/// <param name="WaitSeconds">Waiting for the GPU or the software rasteriser to finish.</param>
/// <param name="SwapSeconds">Presenting the finished picture.</param>
public readonly record struct FrameSample(
    double FrameSeconds,
    double EngineSeconds,
    double SubmitSeconds = 0,
    double WaitSeconds = 0,
    double SwapSeconds = 0,
    int DrawCalls = 0,
    int Triangles = 0);
