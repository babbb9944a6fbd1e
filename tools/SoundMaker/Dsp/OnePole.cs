/*
 * Smooths a signal by moving one stored value towards each input; that value starts at zero and
 * carries over between calls.
 */
namespace SoundMaker.Dsp;

/// <summary>First-order low pass; also a smoother for control signals.</summary>
public sealed class OnePole(int rate, double cutoff)
{
    /// <summary>
    /// Share of the distance to the input that is left after one sample.
    /// </summary>
    private readonly double _a = Math.Exp(-2 * Math.PI * cutoff / rate);
    private double _y;

    public float Process(float x)
    {
        _y = x + (_y - x) * _a;
        return (float)_y;
    }

    public float[] Run(float[] input)
    {
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++) output[i] = Process(input[i]);
        return output;
    }
}
