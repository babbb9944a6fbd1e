namespace SafeCrossing.Engine.Input;

/// <summary>The input of this frame: keys, named buttons and axes, touches.</summary>
public sealed class InputState
{
    internal InputState(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Frame step 1: turns what the host (or a test) fed in since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
    }
}
