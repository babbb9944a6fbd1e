namespace SoundMaker.Dsp;

/// <summary>White, pink and brown noise buffers.</summary>
public static class Noise
{
    public static float[] White(Rng rng, int frames)
    {
        var x = new float[frames];
        for (var i = 0; i < frames; i++) x[i] = rng.Bipolar();
        return x;
    }

    /// <summary>Pink (-3 dB per octave), by the usual sum of first-order filters; about unit peak.</summary>
    public static float[] Pink(Rng rng, int frames)
    {
        var x = new float[frames];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = 0; i < frames; i++)
        {
            double w = rng.Bipolar();
            b0 = 0.99886 * b0 + w * 0.0555179;
            b1 = 0.99332 * b1 + w * 0.0750759;
            b2 = 0.96900 * b2 + w * 0.1538520;
            b3 = 0.86650 * b3 + w * 0.3104856;
            b4 = 0.55000 * b4 + w * 0.5329522;
            b5 = -0.7616 * b5 - w * 0.0168980;
            x[i] = (float)((b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.18);
            b6 = w * 0.115926;
        }
        return x;
    }

    /// <summary>Brown (-6 dB per octave): leaky integrated white noise.</summary>
    public static float[] Brown(Rng rng, int frames)
    {
        var x = new float[frames];
        double y = 0;
        for (var i = 0; i < frames; i++)
        {
            y = 0.998 * y + rng.Bipolar() * 0.06;
            x[i] = (float)y;
        }
        return x;
    }
}
