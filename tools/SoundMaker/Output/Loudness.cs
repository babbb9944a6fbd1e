using SoundMaker.Dsp;

namespace SoundMaker.Output;

/// <summary>Sets a sound's level: to an RMS target in dBFS, but never with a peak above the ceiling.</summary>
public static class Loudness
{
    public static void Normalise(Track track, double rmsDb, double peakCeilingDb)
    {
        var rms = track.Rms();
        var peak = track.Peak();
        if (rms <= 0 || peak <= 0) return;
        var gain = Math.Pow(10, rmsDb / 20) / rms;
        var ceiling = Math.Pow(10, peakCeilingDb / 20) / peak;
        track.Scale(Math.Min(gain, ceiling));
    }

    public static string Describe(Track track)
    {
        static string Db(double v) => v <= 0 ? "-inf" : $"{20 * Math.Log10(v):0.0}";
        return $"peak {Db(track.Peak()),6} dBFS, rms {Db(track.Rms()),6} dBFS";
    }

    /// <summary>The jump across the loop point against the sound's typical step, per channel (about 1 or less joins cleanly).</summary>
    public static double SeamRatio(Track track)
    {
        double Ratio(float[] x)
        {
            double typical = 0;
            for (var i = 1; i < x.Length; i++) typical += Math.Abs(x[i] - x[i - 1]);
            typical /= x.Length - 1;
            return typical == 0 ? 0 : Math.Abs(x[0] - x[^1]) / typical;
        }
        return Math.Max(Ratio(track.Left), Ratio(track.Right));
    }
}
