using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// A train going by, 8 s: heard from 10 m beside the track, a locomotive and three cars at
/// 22 m/s. The horn sounds on the approach and again as the locomotive passes (Doppler
/// shifted), the rumble follows the train's distance, and every axle clacks over the rail joints.
/// </summary>
public static class TrainPassing
{
    private const double Speed = 22;
    private const double Distance = 10;
    private const double PassAt = 3.0;
    private const double Length = 80;
    private const double SoundSpeed = 343;

    public static Track Render(int rate)
    {
        var seconds = 8.0;
        var frames = (int)(seconds * rate);
        var rng = new Rng(23);
        var output = new float[frames];

        // Rumble: the whole train as a line of sources; the level from its distance.
        var low = Biquad.LowPass(rate, 180, 0.8);
        var subsonic = Biquad.HighPass(rate, 35, 0.7);
        var roar = Biquad.BandPass(rate, 900, 0.7);
        var brown = Noise.Brown(rng, frames);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            var level = LineLevel(t);
            output[i] += (subsonic.Process(low.Process(brown[i])) * 1.4f + roar.Process(rng.Bipolar()) * 0.45f) * (float)level;
        }

        // Locomotive motor hum, with Doppler.
        double humPhase = 0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            var (doppler, gain) = PointSource(t, 10);
            humPhase += 2 * Math.PI * 110 * doppler / rate;
            output[i] += (float)((Math.Sin(humPhase) * 0.5 + Math.Sin(2 * humPhase) * 0.25 + Math.Sin(3 * humPhase) * 0.1) * gain * 0.35);
        }

        // Horn: two tones a major third apart, reedy, blown twice.
        var hornFilter = Biquad.LowPass(rate, 2400, 0.9);
        var hornBody = Biquad.Peak(rate, 900, 1.2, 5);
        var hornA = new Oscillator(rate);
        var hornB = new Oscillator(rate, 0.37);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            var blow = Envelope.Gate(t - 0.5, 1.4, 0.06) + Envelope.Gate(t - 2.3, 1.5, 0.06);
            var (doppler, gain) = PointSource(t, 2);
            var bend = 1 - 0.015 * Math.Exp(-Math.Max(0, t - 0.5) / 0.05);
            var a = hornA.Pulse(330 * doppler * bend, 0.38);
            var b = hornB.Pulse(415.3 * doppler * bend, 0.42);
            var y = hornBody.Process(hornFilter.Process((float)((a + b) * 0.5)));
            output[i] += (float)(y * blow * gain * 0.55);
        }

        // Clacks: each axle over the joint beside the listener and the joints 25 m either way.
        var axles = new List<double>();
        for (var vehicle = 0; vehicle < 4; vehicle++)
        {
            foreach (var offset in new[] { 2.75, 5.25, 14.75, 17.25 }) axles.Add(vehicle * 20 + offset);
        }
        foreach (var joint in new[] { -50.0, -25.0, 0.0, 25.0, 50.0 })
        {
            var gain = Distance / Math.Sqrt(Distance * Distance + joint * joint);
            foreach (var axle in axles)
            {
                var t = PassAt + (axle + joint) / Speed;
                if (t < 0 || t >= seconds) continue;
                var clack = Clack(rate, rng);
                var at = (int)(t * rate);
                for (var i = 0; i < clack.Length && at + i < frames; i++) output[at + i] += (float)(clack[i] * gain * 2.2);
            }
        }

        var track = new Track(rate, frames);
        track.Add(output, 0);
        track.FadeEdges(0.4, 1.2);
        return track;
    }

    /// <summary>Amplitude of the whole train heard from the listener: the integral of 1/r² along it.</summary>
    private static double LineLevel(double t)
    {
        var front = Speed * (t - PassAt);
        var back = front - Length;
        var intensity = (Math.Atan(front / Distance) - Math.Atan(back / Distance)) / Math.PI;
        return Math.Sqrt(Math.Max(0, intensity));
    }

    /// <summary>Doppler factor and 1/r level of a point this far behind the train's front.</summary>
    private static (double Doppler, double Gain) PointSource(double t, double behindFront)
    {
        var x = Speed * (t - PassAt) - behindFront;
        var r = Math.Sqrt(Distance * Distance + x * x);
        var towards = -Speed * x / r;
        return (SoundSpeed / (SoundSpeed - towards), Distance / r);
    }

    private static float[] Clack(int rate, Rng rng)
    {
        var voice = new float[(int)(0.09 * rate)];
        var ring = Biquad.BandPass(rate, 1300 * (1 + rng.Gaussian() * 0.05), 4);
        var thump = Biquad.LowPass(rate, 140, 0.9);
        var level = 0.8 + rng.Uniform() * 0.4;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var excite = i < rate * 0.002 ? rng.Bipolar() * 3f : rng.Bipolar() * 0.05f;
            voice[i] = (float)((ring.Process(excite) * 0.6 + thump.Process(excite) * 1.4) * Math.Exp(-t / 0.025) * level);
        }
        return voice;
    }
}
