namespace SafeCrossing.Engine;

/// <summary>Game time (real time scaled), real time, the frame count and the step caps.</summary>
public sealed class EngineTime
{
    /// <summary>Fixed physics step, seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame step; a stall never teleports the world.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The most fixed physics steps one frame runs; time beyond them is dropped rather than caught up.</summary>
    public const int MaximumFixedStepsPerFrame = 20;

    private float _timeScale = 1f;

    /// <summary>Game time elapsed in this frame (scaled and capped).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time elapsed in this frame (capped, not scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the engine started, seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started, seconds.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    internal void Advance(float realSeconds)
    {
        var step = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = step;
        DeltaTime = step * _timeScale;
        Time += DeltaTime;
        RealTime += step;
    }
}
