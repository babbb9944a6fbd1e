namespace SafeCrossing.Engine.Audio;

/// <summary>Audio sources, mixer groups and snapshots, and the software mixer.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
