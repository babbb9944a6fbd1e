namespace SoundMaker.Dsp;

/// <summary>A stereo float buffer at one sample rate, the working surface of every sound.</summary>
public sealed class Track
{
    public Track(int rate, double seconds)
        : this(rate, (int)Math.Ceiling(seconds * rate))
    {
    }

    public Track(int rate, int frames)
    {
        Rate = rate;
        Left = new float[frames];
        Right = new float[frames];
    }

    public int Rate { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Frames => Left.Length;

    public double Seconds => Frames / (double)Rate;

    public int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a mono voice at a time, placed with an equal-power pan (-1 left .. +1 right).</summary>
    public void Add(float[] voice, double atSeconds, double gain = 1, double pan = 0) => Add(voice, At(atSeconds), gain, pan);

    public void Add(float[] voice, int at, double gain = 1, double pan = 0)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        var gl = (float)(gain * Math.Cos(angle) * Math.Sqrt(2));
        var gr = (float)(gain * Math.Sin(angle) * Math.Sqrt(2));
        for (var i = 0; i < voice.Length; i++)
        {
            var j = at + i;
            if (j < 0) continue;
            if (j >= Frames) break;
            Left[j] += voice[i] * gl;
            Right[j] += voice[i] * gr;
        }
    }

    public void Add(Track other, double gain = 1, int at = 0)
    {
        for (var i = 0; i < other.Frames; i++)
        {
            var j = at + i;
            if (j < 0) continue;
            if (j >= Frames) break;
            Left[j] += (float)(other.Left[i] * gain);
            Right[j] += (float)(other.Right[i] * gain);
        }
    }

    public void Scale(double gain)
    {
        for (var i = 0; i < Frames; i++)
        {
            Left[i] *= (float)gain;
            Right[i] *= (float)gain;
        }
    }

    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < Frames; i++) peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return peak;
    }

    public double Rms()
    {
        double sum = 0;
        for (var i = 0; i < Frames; i++) sum += (Left[i] * (double)Left[i] + Right[i] * (double)Right[i]) / 2;
        return Math.Sqrt(sum / Math.Max(1, Frames));
    }

    /// <summary>
    /// Wraps everything past the loop length back onto the start (tails of notes and echoes
    /// that ring over the loop point), so the result repeats without a seam.
    /// </summary>
    public Track Fold(int loopFrames)
    {
        var folded = new Track(Rate, loopFrames);
        for (var i = 0; i < Frames; i++)
        {
            folded.Left[i % loopFrames] += Left[i];
            folded.Right[i % loopFrames] += Right[i];
        }
        return folded;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopFrames"/> from a longer take of a steady sound (noise
    /// beds, engines): the frames past the loop are cross-faded, equal power, into the start.
    /// </summary>
    public Track CrossfadeLoop(int loopFrames, int fadeFrames, int skip = 0)
    {
        if (skip + loopFrames + fadeFrames > Frames) throw new ArgumentException("The take is too short for that loop.");
        var loop = new Track(Rate, loopFrames);
        for (var i = 0; i < loopFrames; i++)
        {
            double l = Left[skip + i], r = Right[skip + i];
            if (i < fadeFrames)
            {
                var t = (i + 0.5) / fadeFrames;
                var fadeIn = Math.Sin(t * Math.PI / 2);
                var fadeOut = Math.Cos(t * Math.PI / 2);
                l = l * fadeIn + Left[skip + loopFrames + i] * fadeOut;
                r = r * fadeIn + Right[skip + loopFrames + i] * fadeOut;
            }
            loop.Left[i] = (float)l;
            loop.Right[i] = (float)r;
        }
        return loop;
    }

    /// <summary>Raised-cosine fades at the ends of a one-shot sound.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        var fadeIn = At(inSeconds);
        var fadeOut = At(outSeconds);
        for (var i = 0; i < fadeIn && i < Frames; i++)
        {
            var g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
            Left[i] *= g;
            Right[i] *= g;
        }
        for (var i = 0; i < fadeOut && i < Frames; i++)
        {
            var g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
            Left[Frames - 1 - i] *= g;
            Right[Frames - 1 - i] *= g;
        }
    }

    public Track Slice(double fromSeconds, double seconds)
    {
        var from = At(fromSeconds);
        var slice = new Track(Rate, At(seconds));
        Array.Copy(Left, from, slice.Left, 0, Math.Min(slice.Frames, Frames - from));
        Array.Copy(Right, from, slice.Right, 0, Math.Min(slice.Frames, Frames - from));
        return slice;
    }

    /// <summary>
    /// Takes out any DC offset and rumble below about 10 Hz. For a loop the filter runs over
    /// the loop repeated, so its state matches at both ends.
    /// </summary>
    public void RemoveDc(bool loop)
    {
        var r = 1 - 2 * Math.PI * 10 / Rate;
        foreach (var channel in new[] { Left, Right })
        {
            var passes = loop ? 3 : 1;
            double x1 = 0, y1 = 0;
            var result = new float[channel.Length];
            for (var pass = 0; pass < passes; pass++)
            {
                for (var i = 0; i < channel.Length; i++)
                {
                    var y = channel[i] - x1 + r * y1;
                    x1 = channel[i];
                    y1 = y;
                    if (pass == passes - 1) result[i] = (float)y;
                }
            }
            result.CopyTo(channel, 0);
        }
    }

    /// <summary>Applies a processor to both channels in place.</summary>
    public void Process(Func<float, float> left, Func<float, float> right)
    {
        for (var i = 0; i < Frames; i++)
        {
            Left[i] = left(Left[i]);
            Right[i] = right(Right[i]);
        }
    }
}
