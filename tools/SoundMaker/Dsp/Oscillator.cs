/*
 * Produces one sample per call from a phase counted in cycles, which each waveform method reads
 * first and then advances by frequency over rate. The frequency may therefore change on every call
 * without a jump in phase. Saw and Pulse round off their steps with PolyBlep.
 */
namespace SoundMaker.Dsp;

/// <summary>Phase-accumulating oscillators; the saw is band-limited (polyBLEP) so high notes do not alias.</summary>
public sealed class Oscillator(int rate, double phase = 0)
{
    private double _phase = phase;

    public float Sine(double frequency)
    {
        var y = Math.Sin(2 * Math.PI * _phase);
        Advance(frequency);
        return (float)y;
    }

    public float Saw(double frequency)
    {
        var dt = frequency / rate;
        var y = 2 * _phase - 1 - PolyBlep(_phase, dt);
        Advance(frequency);
        return (float)y;
    }

    /// <summary>Band-limited square with a duty cycle.</summary>
    public float Pulse(double frequency, double duty = 0.5)
    {
        var dt = frequency / rate;
        // The wave steps up at phase 0 and down at phase duty. The second correction shifts the
        // phase so that the downward step also falls at 0: with duty 0.25, phase 0.25 maps to 0.
        var y = (_phase < duty ? 1.0 : -1.0) + PolyBlep(_phase, dt) - PolyBlep((_phase + 1 - duty) % 1, dt);
        Advance(frequency);
        return (float)y;
    }

    public double Phase => _phase;

    private void Advance(double frequency)
    {
        _phase += frequency / rate;
        // Floor brings the phase back into 0 to 1 for negative steps too.
        _phase -= Math.Floor(_phase);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
