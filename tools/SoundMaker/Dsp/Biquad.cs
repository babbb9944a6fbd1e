/*
 * Filters one channel sample by sample with a second-order recursion. A static factory makes an
 * instance and calls the matching Set method, which gets its cosine and alpha from Prepare and
 * stores normalised coefficients through Set. Process then uses those together with the last two
 * inputs and outputs, so samples must arrive in order and each channel needs its own instance.
 */
namespace SoundMaker.Dsp;

/// <summary>Second-order filter (the audio cookbook forms), direct form I, in double.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// Changing the coefficients leaves this history alone, so a cutoff can move in the middle of a
    /// signal without restarting the filter.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    private Biquad()
    {
    }

    public static Biquad LowPass(int rate, double cutoff, double q = 0.7071) => new Biquad().SetLowPass(rate, cutoff, q);

    public static Biquad HighPass(int rate, double cutoff, double q = 0.7071) => new Biquad().SetHighPass(rate, cutoff, q);

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(int rate, double centre, double q) => new Biquad().SetBandPass(rate, centre, q);

    public static Biquad Peak(int rate, double centre, double q, double gainDb) => new Biquad().SetPeak(rate, centre, q, gainDb);

    public Biquad SetLowPass(int rate, double cutoff, double q)
    {
        var (cos, alpha) = Prepare(rate, cutoff, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(int rate, double cutoff, double q)
    {
        var (cos, alpha) = Prepare(rate, cutoff, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetBandPass(int rate, double centre, double q)
    {
        var (cos, alpha) = Prepare(rate, centre, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetPeak(int rate, double centre, double q, double gainDb)
    {
        var (cos, alpha) = Prepare(rate, centre, q);
        // Square root of the linear gain, because it multiplies the numerator and divides the
        // denominator: 6 dB gives about 1.41, and the gain at the centre is its square, about 2.
        var a = Math.Pow(10, gainDb / 40);
        return Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    public float[] Run(float[] input)
    {
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++) output[i] = Process(input[i]);
        return output;
    }

    private static (double Cos, double Alpha) Prepare(int rate, double frequency, double q)
    {
        // The clamp keeps w between 0 and pi, where the sine is positive, so a positive q gives a
        // positive alpha. At 44100 Hz a cutoff of 30000 becomes 21609.
        var w = 2 * Math.PI * Math.Clamp(frequency, 1, rate * 0.49) / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 makes the factor of the current output 1, so Process needs no division.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }
}
