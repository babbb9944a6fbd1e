namespace SafeCrossing.Engine.Raylib;

/// <summary>The cost of one window frame, in seconds.</summary>
/// <param name="FrameSeconds">The whole frame: input, the engine's step, drawing and presenting, without the wait for the frame rate.</param>
/// <param name="EngineSeconds">The engine's own work (the step without drawing).</param>
/// <param name="SubmitSeconds">Recording the drawing and handing it to GL, the measured waits excluded.</param>
/// <param name="WaitSeconds">Waiting for the GPU or software rasteriser to finish (measured only when <see cref="DesktopHostOptions.MeasureGpuWait"/> is on; otherwise it hides in the other two).</param>
/// <param name="SwapSeconds">Presenting the picture (the buffer swap) and polling the window's events.</param>
/// <param name="DrawCalls">Draw calls the scene renderer made.</param>
/// <param name="Triangles">Triangles the scene renderer drew, over all views.</param>
public readonly record struct FrameTiming(
    double FrameSeconds,
    double EngineSeconds,
    double SubmitSeconds,
    double WaitSeconds,
    double SwapSeconds,
    int DrawCalls,
    int Triangles);
