using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// The crossing's electric bell: a hammer striking a small steel dome twice a second. Each
/// strike is a set of inharmonic shell modes, each a close pair that beats slowly (the shimmer
/// of a real bell); the ringing that runs over the 1 s loop folds onto its start.
/// </summary>
public static class CrossingBell
{
    public static Track Render(int rate)
    {
        const double fundamental = 1240;
        double[] ratios = [1.0, 1.53, 2.09, 2.76, 3.51, 4.33];
        double[] levels = [1.0, 0.55, 0.45, 0.3, 0.18, 0.1];
        double[] decays = [0.55, 0.38, 0.28, 0.18, 0.11, 0.07];
        var loop = new float[rate];
        var rng = new Rng(41);
        foreach (var (at, velocity) in new[] { (0.0, 1.0), (0.5, 0.93) })
        {
            var strike = new float[(int)(3.0 * rate)];
            for (var m = 0; m < ratios.Length; m++)
            {
                var f = fundamental * ratios[m];
                var beat = 0.8 + m * 0.6;
                for (var i = 0; i < strike.Length; i++)
                {
                    var t = i / (double)rate;
                    var pair = Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * (f + beat) * t + m);
                    strike[i] += (float)(levels[m] * pair * Envelope.Strike(t, decays[m], 0.0008) / 1.6);
                }
            }
            // The hammer's tick.
            var tick = Biquad.HighPass(rate, 3500, 0.7);
            for (var i = 0; i < rate * 0.004; i++) strike[i] += tick.Process(rng.Bipolar()) * (float)(0.5 * (1 - i / (rate * 0.004)));
            SteadyLoop.AddWrapped(loop, strike, (int)(at * rate), velocity);
        }
        var track = new Track(rate, loop.Length);
        track.Add(loop, 0);
        return track;
    }
}
