/*
 * Builds a note from three slightly detuned saws, scaled by an envelope and sent through a low
 * pass that follows it, plus a short burst of filtered noise. Oscillators and filters are new for
 * each note, but the random generator is shared, so the samples depend on the seed and on the
 * notes made before.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>
/// A brass section voice: detuned band-limited saws through a low pass that opens with the
/// attack (the brassy "blat") and settles, with a late vibrato.
/// </summary>
public sealed class Brass(int rate, ulong seed = 3) : IInstrument
{
    private readonly Rng _rng = new(seed);

    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var release = 0.14;
        var voice = new float[(int)((heldSeconds + release * 6) * rate)];
        var detune = new[] { -0.004, 0.0, 0.0045 };
        // Random start phases keep the saws from beginning in step.
        var oscillators = detune.Select(_ => new Oscillator(rate, _rng.Uniform())).ToArray();
        var filter = Biquad.LowPass(rate, frequency * 2, 1.1);
        var vibrato = new Oscillator(rate);
        var breath = Biquad.BandPass(rate, frequency * 3, 1.5);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var amp = Envelope.Adsr(t, heldSeconds, 0.035, 0.25, 0.8, release);
            if (i % 16 == 0)
            {
                // At velocity 1 the cutoff starts at 1.6 times the note, reaches about 8.5 times
                // at 0.05 s and settles near 6.5 times while held.
                var opening = 1.6 + (3.5 + 4 * velocity) * Math.Min(1, t / 0.05) * (0.65 + 0.35 * Math.Exp(-t / 0.18)) * Math.Min(1, amp * 1.5);
                filter.SetLowPass(rate, Math.Min(frequency * opening, rate * 0.45), 1.1);
            }
            var depth = 0.005 * Math.Clamp((t - 0.3) / 0.3, 0, 1);
            // The pitch starts 1 % flat and slides up, while vibrato is absent until 0.3 s and
            // full from 0.6 s.
            var f = frequency * (1 + depth * vibrato.Sine(5.6)) * (1 - 0.01 * Math.Exp(-t / 0.03));
            double sum = 0;
            for (var k = 0; k < oscillators.Length; k++) sum += oscillators[k].Saw(f * (1 + detune[k]));
            var noise = breath.Process(_rng.Bipolar()) * 0.08 * Math.Exp(-t / 0.08);
            voice[i] = (float)(filter.Process((float)(sum / 3 * amp)) * velocity + noise * velocity);
        }
        return voice;
    }
}
