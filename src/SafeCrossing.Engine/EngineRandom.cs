namespace SafeCrossing.Engine;

/// <summary>The one random generator of the engine; a fixed seed replays a run exactly.</summary>
public sealed class EngineRandom
{
    private Random _random;

    public EngineRandom(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>A float between min and max, both included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An int from min included to max excluded.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from 0 to 1.</summary>
    public float Value => (float)_random.NextDouble();
}
