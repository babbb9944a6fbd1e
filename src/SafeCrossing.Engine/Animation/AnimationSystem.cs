namespace SafeCrossing.Engine.Animation;

/// <summary>Evaluates animators and clip players and advances particles, once per frame.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
