/*
 * Builds a note from three saws summed per sample, shaped by the envelope and then smoothed by two
 * low passes in series. Oscillators and filters are created per note because they carry state from
 * sample to sample; sharing them would leak one note into the next.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>A warm string-like bed: detuned saws under a low pass, slow to rise and to fall.</summary>
public sealed class Pad(int rate, double cutoff = 1400) : IInstrument
{
    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var release = 1.2;
        var voice = new float[(int)((heldSeconds + release * 4) * rate)];
        // Relative offsets: 440 Hz becomes 437.36, 440 and 442.86 Hz, which beat slowly.
        var detune = new[] { -0.006, 0.0, 0.0065 };
        var oscillators = detune.Select((_, k) => new Oscillator(rate, k * 0.31)).ToArray();
        var lp1 = Biquad.LowPass(rate, cutoff, 0.6);
        var lp2 = Biquad.LowPass(rate, cutoff * 1.3, 0.6);
        var vibrato = new Oscillator(rate);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var wobble = 1 + 0.0025 * vibrato.Sine(4.8);
            double sum = 0;
            for (var k = 0; k < oscillators.Length; k++) sum += oscillators[k].Saw(frequency * (1 + detune[k]) * wobble);
            var amp = Envelope.Adsr(t, heldSeconds, 0.7, 1.0, 0.8, release);
            voice[i] = lp2.Process(lp1.Process((float)(sum / 3 * amp * velocity)));
        }
        return voice;
    }
}
