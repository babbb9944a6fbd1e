using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// Builds a stereo ambience loop: a steady bed (cross-faded into itself) and events placed
/// in time and space (their tails and echoes folded onto the start), so it repeats seamlessly.
/// </summary>
public sealed class AmbienceLoop(int rate, double seconds)
{
    private const double Fade = 2.0;
    private readonly Track _events = new(rate, seconds + 6);

    public int Rate => rate;

    public double Seconds => seconds;

    /// <summary>Frames the bed must have: the loop plus the cross-fade.</summary>
    public int BedFrames => (int)((seconds + Fade) * rate);

    /// <summary>
    /// Places an event: farther away is quieter and duller (air absorbs the highs).
    /// </summary>
    public void Event(float[] voice, double at, double pan, double distance)
    {
        var dull = Biquad.LowPass(rate, Math.Clamp(12000 / distance, 1500, rate * 0.45), 0.7).Run(voice);
        _events.Add(dull, at, 1 / distance, pan);
    }

    public Track Render(Track bed, double eventRoom = 0.6)
    {
        var room = new Reverb(rate, 0.75, 0.5).Run(_events);
        _events.Add(room, eventRoom);
        var loopFrames = (int)(seconds * rate);
        var loop = bed.CrossfadeLoop(loopFrames, (int)(Fade * rate));
        loop.Add(_events.Fold(loopFrames));
        return loop;
    }

    /// <summary>A slow swell in 0..1 made of whole cycles per loop, so it joins at the loop point.</summary>
    public double Swell(double t, params (int Cycles, double Depth, double Phase)[] parts)
    {
        double value = 0, total = 0;
        foreach (var (cycles, depth, phase) in parts)
        {
            value += depth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * cycles * t / seconds + phase));
            total += depth;
        }
        return total == 0 ? 1 : value / total;
    }
}
