/*
 * Builds a plucked note from three sine partials under one envelope, the upper two losing strength
 * as the pluck fades. Nothing is kept between notes, so equal arguments give equal samples.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>A round plucked bass: a sine with a little second and third harmonic.</summary>
public sealed class Bass(int rate) : IInstrument
{
    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var release = 0.12;
        // Six release time constants after note-off leave about 0.25 % of the level, so the buffer
        // ends without an audible step.
        var voice = new float[(int)((heldSeconds + release * 6) * rate)];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var w = 2 * Math.PI * frequency * t;
            var bright = Math.Exp(-t / 0.15);
            var tone = Math.Sin(w) + (0.22 + 0.2 * bright) * Math.Sin(2 * w) + 0.08 * bright * Math.Sin(3 * w);
            voice[i] = (float)(tone * Envelope.Adsr(t, heldSeconds, 0.006, 0.5, 0.45, release) * velocity);
        }
        return voice;
    }
}
