/*
 * Renders one note into a fresh mono buffer: a modulator at the carrier's own frequency bends its
 * phase, and a brief partial at seven times the pitch adds the attack. The phases are locals, so a
 * note doesn't depend on those rendered before it.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>A soft tine piano by two-operator FM: the bright bark fades into a warm, round tone.</summary>
public sealed class ElectricPiano(int rate) : IInstrument
{
    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var release = 0.35;
        var length = heldSeconds + release * 5;
        var voice = new float[(int)(length * rate)];
        // Higher notes fade sooner: 1.6 at 261.6 Hz, but about 1.21 an octave up.
        var decay = 1.6 * Math.Pow(261.6 / frequency, 0.4);
        double carrier = 0, modulator = 0, tine = 0;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var index = (0.35 + 1.4 * velocity * Math.Exp(-t / 0.25));
            var mod = Math.Sin(modulator) * index;
            var bark = Math.Sin(tine) * 0.12 * velocity * Math.Exp(-t / 0.04);
            var amp = Envelope.Adsr(t, heldSeconds, 0.003, decay, 0.0, release);
            voice[i] = (float)((Math.Sin(carrier + mod) + bark) * amp * velocity);
            carrier += 2 * Math.PI * frequency / rate;
            modulator += 2 * Math.PI * frequency / rate;
            tine += 2 * Math.PI * frequency * 7.0 / rate;
        }
        return voice;
    }
}
