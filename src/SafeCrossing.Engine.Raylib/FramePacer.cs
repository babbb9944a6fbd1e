using System.Diagnostics;

namespace SafeCrossing.Engine.Raylib;

/// <summary>Holds a frame rate by waiting out the rest of each frame: sleeping most of it, spinning the last bit.</summary>
internal sealed class FramePacer
{
    private long _deadline;

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; 0 or less does not wait.</summary>
    public void Wait(int framesPerSecond)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _deadline = now;
            return;
        }
        var period = Stopwatch.Frequency / framesPerSecond;
        // Never bank more than one frame of lateness, or a stall would be followed by a rush.
        _deadline = Math.Max(_deadline + period, now - period);
        while (true)
        {
            var left = _deadline - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            var ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(64);
        }
    }
}
