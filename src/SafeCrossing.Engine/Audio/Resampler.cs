namespace SafeCrossing.Engine.Audio;

/// <summary>
/// Band-limited rate conversion: a Kaiser-windowed sinc evaluated as a polyphase filter bank.
/// The rational ratio of the two rates gives a small set of exact phases for the usual rates
/// (22050, 32000, 44100 to 48000); odd rates fall back to the nearest of 4096 phases.
/// </summary>
internal static class Resampler
{
    private const int ZeroCrossings = 12;
    private const double KaiserBeta = 8.0;
    private const int MaxPhases = 4096;

    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate)
    {
        var inFrames = input.Length / channels;
        if (inFrames == 0) return [];
        var gcd = Gcd(fromRate, toRate);
        long up = toRate / gcd;     // output steps per input period
        long down = fromRate / gcd; // input advance per output step, in units of 1/up
        var outFrames = OutputFrames(inFrames, fromRate, toRate);

        // Cut off just below the lower of the two Nyquist frequencies, in input-sample units.
        var cutoff = Math.Min(1.0, (double)toRate / fromRate) * 0.96;
        var half = (int)Math.Ceiling(ZeroCrossings / cutoff);
        var taps = 2 * half;
        var phases = (int)Math.Min(up, MaxPhases);
        var bank = BuildBank(phases, half, cutoff);

        var output = new float[outFrames * channels];
        for (long j = 0; j < outFrames; j++)
        {
            var t = j * down; // position in input samples times "up"
            var n = (int)(t / up);
            var phase = (int)(t % up * phases / up);
            var kernel = bank.AsSpan(phase * taps, taps);
            var first = n - half + 1;
            var k0 = Math.Max(0, -first);
            var k1 = Math.Min(taps, inFrames - first);
            if (channels == 1)
            {
                var window = input.Slice(first + k0, k1 - k0);
                var weights = kernel[k0..k1];
                float sum = 0;
                for (var k = 0; k < window.Length; k++) sum += weights[k] * window[k];
                output[j] = sum;
            }
            else
            {
                var window = input.Slice((first + k0) * 2, (k1 - k0) * 2);
                var weights = kernel[k0..k1];
                float left = 0, right = 0;
                for (var k = 0; k < weights.Length; k++)
                {
                    left += weights[k] * window[2 * k];
                    right += weights[k] * window[2 * k + 1];
                }
                output[j * 2] = left;
                output[j * 2 + 1] = right;
            }
        }
        return output;
    }

    /// <summary>The frames <see cref="Resample"/> makes of <paramref name="inFrames"/> frames.</summary>
    public static int OutputFrames(int inFrames, int fromRate, int toRate)
    {
        if (fromRate == toRate) return inFrames;
        var gcd = Gcd(fromRate, toRate);
        long up = toRate / gcd;
        long down = fromRate / gcd;
        return (int)((inFrames * up + down - 1) / down);
    }

    /// <summary>For each phase p (fraction p/phases past an input sample), the taps for inputs n-half+1 .. n+half.</summary>
    private static float[] BuildBank(int phases, int half, double cutoff)
    {
        var taps = 2 * half;
        var bank = new float[phases * taps];
        var i0Beta = BesselI0(KaiserBeta);
        for (var p = 0; p < phases; p++)
        {
            var frac = (double)p / phases;
            double total = 0;
            for (var k = 0; k < taps; k++)
            {
                var u = k - half + 1 - frac; // distance of the tap from the output position
                var x = u / half;
                var window = Math.Abs(x) >= 1 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(1 - x * x)) / i0Beta;
                var value = cutoff * Sinc(cutoff * u) * window;
                bank[p * taps + k] = (float)value;
                total += value;
            }
            // A gain of exactly one at DC for every phase, so a constant stays constant.
            for (var k = 0; k < taps; k++) bank[p * taps + k] = (float)(bank[p * taps + k] / total);
        }
        return bank;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        var q = x * x / 4;
        for (var k = 1; k < 50; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < sum * 1e-16) break;
        }
        return sum;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
