/*
 * Makes one-shot percussion buffers from sines, filtered noise or both, each under a decay that
 * starts at the hit. Filters and phases are local to a call, but the noise voices share one random
 * generator. The order of calls therefore decides the exact samples: a Shaker changes the noise of
 * the next Tick, while a Kick draws nothing.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>Soft percussion voices.</summary>
public sealed class Drums(int rate, ulong seed = 7)
{
    private readonly Rng _rng = new(seed);

    public float[] Kick(double velocity)
    {
        var voice = new float[(int)(0.45 * rate)];
        double phase = 0;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            // The pitch drops from 118 Hz towards 48 Hz and is near 74 Hz after 0.03 s.
            var f = 48 + 70 * Math.Exp(-t / 0.03);
            // Phase is summed step by step because the frequency changes; multiplying the current
            // frequency by the time would bend the pitch wrongly.
            phase += 2 * Math.PI * f / rate;
            voice[i] = (float)(Math.Sin(phase) * Envelope.Strike(t, 0.12, 0.003) * velocity);
        }
        return voice;
    }

    public float[] Shaker(double velocity)
    {
        var voice = new float[(int)(0.12 * rate)];
        var hp = Biquad.HighPass(rate, 5500, 0.8);
        // The limit keeps the cutoff below half the sample rate: at 22050 Hz it is about 9922 Hz
        // instead of 11000.
        var lp = Biquad.LowPass(rate, Math.Min(11000, rate * 0.45), 0.7);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            // The decay already runs during the rise, so the peak is about 0.67, at 12 ms.
            var env = Math.Min(1, t / 0.012) * Math.Exp(-t / 0.03);
            voice[i] = (float)(lp.Process(hp.Process(_rng.Bipolar())) * env * velocity);
        }
        return voice;
    }

    /// <summary>A soft rim/finger snap on the backbeat.</summary>
    public float[] Tick(double velocity)
    {
        var voice = new float[(int)(0.1 * rate)];
        var bp = Biquad.BandPass(rate, 1800, 2.5);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            voice[i] = (float)((bp.Process(_rng.Bipolar()) * 1.5 + Math.Sin(2 * Math.PI * 820 * t) * 0.3) * Envelope.Strike(t, 0.018, 0.001) * velocity);
        }
        return voice;
    }

    public float[] Timpani(double frequency, double velocity)
    {
        var voice = new float[(int)(2.2 * rate)];
        var ratios = new[] { 1.0, 1.5, 1.99, 2.44 };
        var levels = new[] { 1.0, 0.5, 0.25, 0.12 };
        var thump = Biquad.LowPass(rate, 400, 0.7);
        for (var m = 0; m < ratios.Length; m++)
        {
            double phase = 0;
            for (var i = 0; i < voice.Length; i++)
            {
                var t = i / (double)rate;
                // Each mode starts 3 % sharp and settles to its ratio of the note.
                var f = frequency * ratios[m] * (1 + 0.03 * Math.Exp(-t / 0.05));
                phase += 2 * Math.PI * f / rate;
                // Modes add up in the same buffer, and higher ones fade sooner: the time constants
                // are about 0.55, 0.34, 0.25 and 0.20 s.
                voice[i] += (float)(levels[m] * Math.Sin(phase) * Envelope.Strike(t, 0.55 / (1 + m * 0.6), 0.002));
            }
        }
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            // Velocity is applied here, once the modes are summed, so it scales them and the noise
            // thump alike.
            voice[i] = (float)((voice[i] + thump.Process(_rng.Bipolar()) * 0.6 * Math.Exp(-t / 0.02)) * velocity);
        }
        return voice;
    }

    /// <summary>A soft suspended cymbal swell or crash.</summary>
    public float[] Cymbal(double velocity, double tau = 1.0)
    {
        // Length follows tau: five time constants leave about 0.7 % of the level at the end, and
        // the default lasts 5 s.
        var voice = new float[(int)(tau * 5 * rate)];
        var hp = Biquad.HighPass(rate, 6000, 0.7);
        var sheen = Biquad.Peak(rate, 9000, 1.0, 6);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            voice[i] = (float)(sheen.Process(hp.Process(_rng.Bipolar())) * Envelope.Strike(t, tau, 0.004) * velocity);
        }
        return voice;
    }
}
