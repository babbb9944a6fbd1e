/*
 * Holds stereo frames in a circular buffer between the mixer, which writes blocks, and the reader,
 * which takes the oldest first. Positions and counts are in frames and are doubled to index the
 * floats. The write position is not stored but derived from the head and the count.
 */
namespace SafeCrossing.Engine.Audio;

/// <summary>Mixed interleaved stereo waiting for the device; when full, the oldest frames give way.</summary>
internal sealed class AudioRing
{
    private float[] _buffer;
    private int _head; // first frame to read
    private int _count;

    /// <summary>
    /// At least one frame, so the modulo by the capacity never divides by zero.
    /// </summary>
    public AudioRing(int capacityFrames) => _buffer = new float[Math.Max(1, capacityFrames) * 2];

    public int CapacityFrames => _buffer.Length / 2;

    public int Count => _count;

    /// <summary>Frames lost because nobody read them in time.</summary>
    public long DroppedFrames { get; private set; }

    public void Resize(int capacityFrames)
    {
        // Waiting frames are not carried over, while DroppedFrames keeps its value.
        _buffer = new float[Math.Max(1, capacityFrames) * 2];
        _head = 0;
        _count = 0;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        var capacity = CapacityFrames;
        // A block larger than the whole ring replaces everything and keeps only its newest frames.
        // With capacity 4, one frame waiting and 6 written, 1 + 2 frames count as dropped.
        if (frames > capacity)
        {
            Discard(_count);
            DroppedFrames += frames - capacity;
            interleaved = interleaved[((frames - capacity) * 2)..];
            frames = capacity;
        }
        var overflow = _count + frames - capacity;
        // Room is made before the tail is computed, so the copy cannot overwrite unread frames.
        if (overflow > 0) Discard(overflow);
        var tail = (_head + _count) % capacity;
        // Splits the copy at the buffer's end: with capacity 4, head 2 and count 1, three frames
        // go to index 3, then 0 and 1.
        var first = Math.Min(frames, capacity - tail);
        interleaved[..(first * 2)].CopyTo(_buffer.AsSpan(tail * 2));
        interleaved[(first * 2)..].CopyTo(_buffer.AsSpan(0));
        _count += frames;
    }

    public int Read(Span<float> destination)
    {
        // May be fewer than asked for, even 0; the rest of the destination is left untouched.
        var frames = Math.Min(destination.Length / 2, _count);
        var capacity = CapacityFrames;
        var first = Math.Min(frames, capacity - _head);
        _buffer.AsSpan(_head * 2, first * 2).CopyTo(destination);
        _buffer.AsSpan(0, (frames - first) * 2).CopyTo(destination[(first * 2)..]);
        _head = (_head + frames) % capacity;
        _count -= frames;
        return frames;
    }

    public void Discard(int frames)
    {
        // Negative requests become 0, and no more than the waiting frames are dropped or counted.
        frames = Math.Clamp(frames, 0, _count);
        _head = (_head + frames) % CapacityFrames;
        _count -= frames;
        DroppedFrames += frames;
    }
}
