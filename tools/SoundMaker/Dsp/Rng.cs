namespace SoundMaker.Dsp;

/// <summary>A small seeded generator (xorshift64*), so every run writes the same files.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double Uniform() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * Uniform();

    /// <summary>-1 to 1.</summary>
    public float Bipolar() => (float)(Uniform() * 2 - 1);

    public double Gaussian()
    {
        var u1 = Math.Max(Uniform(), 1e-12);
        var u2 = Uniform();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    public bool Chance(double p) => Uniform() < p;
}
