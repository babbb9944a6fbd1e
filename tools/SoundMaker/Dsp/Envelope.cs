namespace SoundMaker.Dsp;

/// <summary>Amplitude shapes, sampled at a time in seconds.</summary>
public static class Envelope
{
    /// <summary>Linear attack, exponential decay towards a sustain level, exponential release after note-off.</summary>
    public static double Adsr(double t, double held, double attack, double decay, double sustain, double release)
    {
        double Level(double time)
        {
            if (time < attack) return time / attack;
            return sustain + (1 - sustain) * Math.Exp(-(time - attack) / decay);
        }
        if (t < held) return Level(t);
        return Level(held) * Math.Exp(-(t - held) / release);
    }

    /// <summary>A short rise (no click) then an exponential fall with time constant tau.</summary>
    public static double Strike(double t, double tau, double rise = 0.002) =>
        t < 0 ? 0 : (t < rise ? Math.Sin(Math.PI / 2 * t / rise) : 1) * Math.Exp(-t / tau);

    /// <summary>Raised-cosine gate: fades in and out over <paramref name="edge"/> seconds within [0, length].</summary>
    public static double Gate(double t, double length, double edge)
    {
        if (t < 0 || t > length) return 0;
        var a = Math.Min(1, t / edge);
        var b = Math.Min(1, (length - t) / edge);
        var g = Math.Min(a, b);
        return 0.5 - 0.5 * Math.Cos(Math.PI * g);
    }
}
