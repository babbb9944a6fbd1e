using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// A small four-cylinder car at a steady 1500 rpm: 50 firings a second, each a pulse of
/// pressure into the exhaust's resonances, with combustion noise and a faint intake whine.
/// Built as an exact 2 s period (100 firings), so the loop joins without a seam.
/// </summary>
public static class CarEngine
{
    public static Track Render(int rate)
    {
        const double seconds = 2.0;
        const int firings = 100;
        var period = (int)(seconds * rate);
        var rng = new Rng(17);
        var pulses = new float[period];
        var noise = new float[period];
        double[] cylinder = [1.0, 0.82, 0.94, 0.78];
        for (var k = 0; k < firings; k++)
        {
            var at = (int)((k + rng.Gaussian() * 0.02) * period / firings);
            var level = cylinder[k % 4] * (1 + rng.Gaussian() * 0.05);
            var width = (int)(0.0035 * rate);
            for (var i = 0; i < width * 2; i++)
            {
                // A push and a smaller pull: a pressure pulse without a DC step.
                var shape = i < width ? Math.Sin(Math.PI * i / width) : -0.45 * Math.Sin(Math.PI * (i - width) / width);
                pulses[((at + i) % period + period) % period] += (float)(shape * level);
            }
            for (var i = 0; i < rate * 0.006; i++)
            {
                noise[((at + i) % period + period) % period] += rng.Bipolar() * (float)(level * Math.Exp(-i / (rate * 0.0015)));
            }
        }
        var body = SteadyLoop.Make(pulses, x =>
        {
            var lowRes = Biquad.BandPass(rate, 95, 1.6).Run(x);
            var midRes = Biquad.BandPass(rate, 210, 2.2).Run(x);
            var upper = Biquad.BandPass(rate, 520, 3.0).Run(x);
            var y = new float[x.Length];
            for (var i = 0; i < y.Length; i++) y[i] = (float)Math.Tanh(2.2 * (lowRes[i] * 0.7 + midRes[i] * 1.0 + upper[i] * 0.7));
            var presence = Biquad.Peak(rate, 750, 0.8, 9).Run(y);
            return Biquad.HighPass(rate, 40, 0.7).Run(Biquad.LowPass(rate, 2600, 0.7).Run(presence));
        });
        var hiss = SteadyLoop.Make(noise, x => Biquad.LowPass(rate, 1800, 0.7).Run(Biquad.HighPass(rate, 500, 0.7).Run(x)));
        var whine = new float[period];
        for (var i = 0; i < period; i++)
        {
            // 12 whine cycles per firing (600 Hz), an exact number per loop.
            whine[i] = (float)(Math.Sin(2 * Math.PI * 600 * i / rate) * 0.02);
        }
        var track = new Track(rate, period);
        var mix = new float[period];
        for (var i = 0; i < period; i++) mix[i] = body[i] + hiss[i] * 0.2f + whine[i];
        track.Add(mix, 0);
        return track;
    }
}
