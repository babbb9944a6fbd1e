using SafeCrossing.Engine.Audio;

namespace SafeCrossing.Engine.Raylib.Audio;

/// <summary>
/// Decides what the device gets each time it has room for a block: a whole block of mixed
/// sound, or, when less than a block is waiting, a block of silence that leaves the waiting
/// sound for next time (so one underrun buys a cushion instead of starving again at once).
/// A queue that has grown past <see cref="MaxQueuedFrames"/> (the engine ran ahead, or the
/// device clock is slow) is cut back to <see cref="TargetQueuedFrames"/>, the oldest first.
/// </summary>
internal sealed class OutputFeed(AudioSystem audio, int blockFrames)
{
    public int BlockFrames { get; } = blockFrames;

    public int TargetQueuedFrames => 2 * BlockFrames;

    public int MaxQueuedFrames => 4 * BlockFrames;

    public long Underruns { get; private set; }

    public long DroppedFrames { get; private set; }

    /// <summary>Fills one device block (interleaved stereo, <see cref="BlockFrames"/> frames).</summary>
    public void Fill(Span<float> block)
    {
        var queued = audio.BufferedFrames;
        if (queued > MaxQueuedFrames)
        {
            var drop = queued - TargetQueuedFrames;
            audio.DiscardOutput(drop);
            DroppedFrames += drop;
        }
        if (audio.BufferedFrames < BlockFrames)
        {
            block.Clear();
            Underruns++;
            return;
        }
        audio.ReadOutput(block[..(BlockFrames * AudioSystem.OutputChannels)]);
    }
}
