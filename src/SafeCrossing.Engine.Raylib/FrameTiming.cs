namespace SafeCrossing.Engine.Raylib;

/// <summary>The cost of one window frame, in seconds.</summary>
/// <param name="FrameSeconds">The whole frame: input, the engine's step, drawing and presenting, without the wait for the frame rate.</param>
/// <param name="EngineSeconds">The engine's own work (the step without drawing).</param>
/// <param name="RenderSeconds">Recording the drawing (the GPU may finish it while presenting).</param>
/// <param name="DrawCalls">Draw calls the scene renderer made.</param>
public readonly record struct FrameTiming(double FrameSeconds, double EngineSeconds, double RenderSeconds, int DrawCalls, int Triangles);
