using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>
/// A struck bar or bell as a sum of decaying modes (ratios, levels, decay times); with a soft
/// mallet thump. Marimba, glockenspiel and bells are all this with other numbers.
/// </summary>
public sealed class ModalBar(int rate, double[] ratios, double[] levels, double[] decays, double malletNoise = 0.05, ulong seed = 1) : IInstrument
{
    private readonly Rng _rng = new(seed);

    public static ModalBar Marimba(int rate) => new(rate, [1, 3.99, 9.15], [1, 0.28, 0.08], [0.55, 0.14, 0.05], 0.06, 11);

    public static ModalBar Glockenspiel(int rate) => new(rate, [1, 2.76, 5.40, 8.93], [1, 0.35, 0.16, 0.06], [1.4, 0.45, 0.18, 0.08], 0.02, 12);

    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var longest = decays.Max() * Math.Pow(440 / frequency, 0.25) * 6;
        var voice = new float[(int)(longest * rate)];
        var scale = Math.Pow(440 / frequency, 0.25); // low notes ring longer
        var damp = new OnePole(rate, 2500);
        for (var m = 0; m < ratios.Length; m++)
        {
            var f = frequency * ratios[m];
            if (f > rate * 0.45) continue;
            var tau = decays[m] * scale;
            var phase = _rng.Uniform() * 0.1;
            for (var i = 0; i < voice.Length; i++)
            {
                var t = i / (double)rate;
                voice[i] += (float)(levels[m] * Math.Sin(2 * Math.PI * (f * t + phase)) * Envelope.Strike(t, tau, 0.0015));
            }
        }
        var thump = (int)(0.008 * rate);
        for (var i = 0; i < thump && i < voice.Length; i++)
        {
            voice[i] += damp.Process(_rng.Bipolar()) * (float)(malletNoise * (1 - i / (double)thump));
        }
        for (var i = 0; i < voice.Length; i++) voice[i] *= (float)velocity;
        return voice;
    }
}
