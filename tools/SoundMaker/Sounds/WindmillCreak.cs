using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// A wooden windmill turning, a 4 s loop: the sails sweep by with a soft whoosh four times,
/// and twice the shaft creaks (stick-slip friction: pulses at a wandering rate ringing the
/// timber's resonances).
/// </summary>
public static class WindmillCreak
{
    public static Track Render(int rate)
    {
        var period = 4 * rate;
        var rng = new Rng(29);
        var loop = new float[period];

        foreach (var (start, length, pitch) in new[] { (0.35, 0.8, 1.0), (2.3, 0.65, 0.85) })
        {
            var creak = Creak(rate, rng, length, pitch);
            SteadyLoop.AddWrapped(loop, creak, (int)(start * rate), 0.8);
        }

        // Sails: band-limited noise swelling four times a loop.
        var noise = Noise.Pink(rng, period);
        var whoosh = SteadyLoop.Make(noise, x => Biquad.LowPass(rate, 900, 0.7).Run(Biquad.HighPass(rate, 150, 0.7).Run(x)));
        for (var i = 0; i < period; i++)
        {
            var phase = (double)i / period * 4;
            var swell = Math.Pow(0.5 - 0.5 * Math.Cos(2 * Math.PI * phase), 2);
            loop[i] += (float)(whoosh[i] * (0.12 + 0.5 * swell) * 0.5);
        }
        var track = new Track(rate, period);
        track.Add(loop, 0);
        return track;
    }

    private static float[] Creak(int rate, Rng rng, double seconds, double pitch)
    {
        var frames = (int)((seconds + 0.3) * rate);
        var pulses = new float[frames];
        var t = 0.0;
        while (t < seconds)
        {
            var progress = t / seconds;
            // The rate rises and falls, as the load on the joint does.
            var pulseRate = pitch * (70 + 120 * Math.Sin(Math.PI * progress) + 25 * Math.Sin(9 * progress));
            var level = Math.Sin(Math.PI * progress) * (0.7 + 0.3 * rng.Uniform());
            pulses[(int)(t * rate)] += (float)level;
            t += 1 / pulseRate * (1 + rng.Gaussian() * 0.12);
        }
        var voice = new float[frames];
        (double F, double Q, double G)[] modes = [(380, 9, 1.0), (910, 11, 0.7), (1620, 13, 0.45), (2450, 14, 0.25), (140, 4, 0.5)];
        foreach (var (f, q, g) in modes)
        {
            var filtered = Biquad.BandPass(rate, f * (0.95 + 0.1 * rng.Uniform()), q).Run(pulses);
            for (var i = 0; i < frames; i++) voice[i] += (float)(filtered[i] * g * 3);
        }
        return voice;
    }
}
