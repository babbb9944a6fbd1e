using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// A half barrier's electric drive swinging the arm, 3 s: a geared motor's hum (mains
/// harmonics with a slow wobble of the load) that starts and stops with a soft clunk.
/// </summary>
public static class BarrierDrive
{
    public static Track Render(int rate)
    {
        var frames = 3 * rate;
        var sound = new float[frames];
        var rng = new Rng(53);
        double[] harmonics = [1, 2, 3, 4, 6];
        double[] levels = [0.5, 0.8, 0.35, 0.25, 0.12];
        var gears = Biquad.BandPass(rate, 1400, 2.5);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            var envelope = Math.Min(1, t / 0.15) * Math.Min(1, (2.85 - t) / 0.2);
            if (envelope <= 0) continue;
            var wobble = 1 + 0.04 * Math.Sin(2 * Math.PI * 1.3 * t);
            var hum = 0.0;
            for (var h = 0; h < harmonics.Length; h++) hum += levels[h] * Math.Sin(2 * Math.PI * 50 * harmonics[h] * wobble * t);
            var whine = gears.Process(rng.Bipolar()) * 0.35;
            sound[i] = (float)((hum * 0.4 + whine) * envelope);
        }
        // The clunk of the brake at each end.
        foreach (var at in new[] { 0.0, 2.85 })
        {
            var thump = Biquad.LowPass(rate, 220, 0.9);
            var start = (int)(at * rate);
            for (var i = 0; i < rate * 0.12 && start + i < frames; i++)
            {
                sound[start + i] += thump.Process(rng.Bipolar()) * (float)(2.5 * Math.Exp(-i / (rate * 0.025)));
            }
        }
        var track = new Track(rate, frames);
        track.Add(sound, 0);
        return track;
    }
}
