/*
 * Renders a single burst, not a loop. Boom, crack and crackles gather in one mono buffer, which
 * then goes into a stereo track. The later steps build on what the track already holds: the echo
 * comes first, the reverb hears burst plus echo, and the fade goes last so that it also closes the
 * room's tail.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>A firework shell bursting: a deep pop with a crack on top, then a shower of crackles thinning out, echoing off the land.</summary>
public static class Firework
{
    public static Track Render(int rate)
    {
        var seconds = 2.2;
        var frames = (int)(seconds * rate);
        var rng = new Rng(61);
        var dry = new float[frames];

        var boomNoise = Biquad.LowPass(rate, 500, 0.8);
        var crack = Biquad.HighPass(rate, 2500, 0.7);
        for (var i = 0; i < rate * 0.8; i++)
        {
            var t = i / (double)rate;
            // The thump's pitch starts at 85 Hz and settles at 45 Hz within a fraction of a
            // second.
            var thump = Math.Sin(2 * Math.PI * (45 + 40 * Math.Exp(-t / 0.04)) * t) * Envelope.Strike(t, 0.14, 0.002);
            var body = boomNoise.Process(rng.Bipolar()) * 2.5 * Envelope.Strike(t, 0.12, 0.001);
            var top = crack.Process(rng.Bipolar()) * Envelope.Strike(t, 0.006, 0.0003);
            dry[i] += (float)(thump * 0.8 + body + top * 0.7);
        }

        // Crackles: most early, fewer and fainter later.
        for (var k = 0; k < 170; k++)
        {
            // The power crowds the crackles towards the start: a draw of 0.5 lands at about 0.67 s
            // in a range of 0.22 to 1.57 s.
            var t = 0.22 + 1.35 * Math.Pow(rng.Uniform(), 1.6);
            var at = (int)(t * rate);
            var length = (int)(rng.Range(0.0008, 0.003) * rate);
            var level = rng.Range(0.15, 0.6) * Math.Exp(-(t - 0.22) / 0.8);
            var pop = Biquad.BandPass(rate, rng.Range(2000, 6000), 1.2);
            for (var i = 0; i < length * 4 && at + i < frames; i++)
            {
                // Each crackle holds full level for one length, then decays over three more to
                // about 0.25%, so the cut at the end is inaudible.
                var env = i < length ? 1 : Math.Exp(-(i - length) / (length * 0.5));
                dry[at + i] += (float)(pop.Process(rng.Bipolar()) * env * level * 2);
            }
        }

        var track = new Track(rate, frames);
        track.Add(dry, 0);
        // An echo off distant buildings, then a soft outdoor room.
        track.Add(Tail(track, rate, 0.21), 0.25);
        track.Add(new Reverb(rate, 0.7, 0.6).Run(track), 0.8);
        track.FadeEdges(0, 0.4);
        return track;
    }

    /// <summary>
    /// Returns a delayed, duller copy in a new track, leaving the source unchanged; the first d
    /// frames stay silent.
    /// </summary>
    private static Track Tail(Track source, int rate, double delay)
    {
        var echo = new Track(rate, source.Frames);
        var lp = Biquad.LowPass(rate, 1800, 0.7);
        var lpR = Biquad.LowPass(rate, 1800, 0.7);
        var d = (int)(delay * rate);
        for (var i = d; i < source.Frames; i++)
        {
            echo.Left[i] = lp.Process(source.Left[i - d]);
            echo.Right[i] = lpR.Process(source.Right[i - d]);
        }
        return echo;
    }
}
