using SoundMaker.Dsp;

namespace SoundMaker.Instruments;

/// <summary>A plucked string (Karplus-Strong): a noise burst circulating in a tuned, gently damped delay line. Harp-like.</summary>
public sealed class Pluck(int rate, double brightness = 0.5, double sustain = 0.996, ulong seed = 5) : IInstrument
{
    private readonly Rng _rng = new(seed);

    public float[] Note(double frequency, double heldSeconds, double velocity)
    {
        var length = Math.Max(heldSeconds, 2.5);
        var voice = new float[(int)(length * rate)];
        var period = rate / frequency;
        var delay = (int)Math.Floor(period - 0.5);
        // An all-pass tunes the fractional rest of the period.
        var frac = period - delay - 0.5;
        var c = (1 - frac) / (1 + frac);
        var line = new float[delay];
        var soften = new OnePole(rate, 1500 + 6000 * brightness);
        for (var i = 0; i < delay; i++) line[i] = soften.Process(_rng.Bipolar());
        double apX = 0, apY = 0, previous = 0;
        var index = 0;
        var releaseAt = (int)(heldSeconds * rate);
        for (var i = 0; i < voice.Length; i++)
        {
            var x = line[index];
            var loss = i < releaseAt ? sustain : 0.985;
            var averaged = (x + previous) * 0.5 * loss;
            previous = x;
            var y = c * averaged + apX - c * apY;
            apX = averaged;
            apY = y;
            line[index] = (float)y;
            index = (index + 1) % delay;
            voice[i] = (float)(x * velocity);
        }
        // The first millisecond rises rather than snaps.
        var rise = (int)(0.0015 * rate);
        for (var i = 0; i < rise && i < voice.Length; i++) voice[i] *= i / (float)rise;
        return voice;
    }
}
