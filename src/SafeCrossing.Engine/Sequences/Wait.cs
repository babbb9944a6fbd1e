namespace SafeCrossing.Engine.Sequences;

/// <summary>
/// What a waiting sequence yields. Yielding null waits one frame; yielding a running
/// <see cref="Sequence"/> waits until it has ended.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits for the next frame.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Waits for the end of this frame, after drawing (or of the next one when already there).</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Waits seconds of game time (scaled); zero or less ends on the next frame.</summary>
    public static Wait Seconds(float seconds) => new GameTimeWait(seconds);

    /// <summary>Waits seconds of real time, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeWait(seconds);

    /// <summary>Waits until a condition holds, tested once per frame from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class NextFrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class GameTimeWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealTimeWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class ConditionWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
