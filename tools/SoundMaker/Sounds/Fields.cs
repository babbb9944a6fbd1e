/*
 * Builds a 15 s stereo loop from a continuous bed of filtered pink noise and short mono voices
 * placed over it by time, pan and distance. Render fills the bed's two channels directly, queues
 * the voices as events, and calls loop.Render last, since that folds in whatever has been queued.
 * One seeded generator feeds both layers in sequence, so adding or reordering a draw changes the
 * random sounds after it.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>Open fields in summer, 15 s: wind sighing over the crops, a skylark singing high up, grasshoppers in the verge.</summary>
public static class Fields
{
    public static Track Render(int rate)
    {
        var loop = new AmbienceLoop(rate, 15);
        var rng = new Rng(202);
        var bed = new Track(rate, loop.BedFrames);
        var left = Noise.Pink(rng, bed.Frames);
        var right = Noise.Pink(rng, bed.Frames);
        // The crops hiss higher than the village's breeze, in slow long gusts.
        var bpL = Biquad.LowPass(rate, 1100, 0.7);
        var bpR = Biquad.LowPass(rate, 1200, 0.7);
        var hpL = Biquad.HighPass(rate, 200, 0.7);
        var hpR = Biquad.HighPass(rate, 200, 0.7);
        for (var i = 0; i < bed.Frames; i++)
        {
            var t = i / (double)rate;
            // Swell divides by the summed depths (1.7), so gusts stays within 0.3 to 1. Whole
            // cycle counts give t = 0 and t = 15 the same level, which the cross-fade relies on.
            var gusts = 0.3 + 0.7 * loop.Swell(t, (1, 1, 0.5), (3, 0.5, 2.1), (7, 0.2, 0.9));
            bed.Left[i] = (float)(hpL.Process(bpL.Process(left[i])) * gusts * 0.55);
            bed.Right[i] = (float)(hpR.Process(bpR.Process(right[i])) * gusts * 0.55);
        }

        // Distance 6 means a gain of 1/6 and a low-pass at 12000 / 6 = 2000 Hz.
        loop.Event(Skylark(rate, rng, 5.5), 0.4, 0.35, 6);
        loop.Event(Skylark(rate, rng, 4.5), 7.6, -0.25, 7);
        loop.Event(Grasshopper(rate, rng, 3), 2.2, -0.6, 2.5);
        loop.Event(Grasshopper(rate, rng, 2.5), 9.1, 0.55, 3);
        loop.Event(Grasshopper(rate, rng, 2), 12.6, -0.2, 3.5);
        loop.Event(Birds.Chirps(rate, rng), 5.9, -0.5, 5);
        loop.Event(Birds.Chirps(rate, rng), 13.8, 0.6, 5);
        return loop.Render(bed, 0.5);
    }

    /// <summary>A lark's endless song: quick notes leaping between 2.5 and 5.5 kHz, in bursts with short breaths.</summary>
    private static float[] Skylark(int rate, Rng rng, double seconds)
    {
        var song = new float[(int)(seconds * rate)];
        var t = 0.05;
        while (t < seconds - 0.2)
        {
            var burst = rng.Range(0.4, 1.1);
            // Notes start before seconds - 0.15 and last at most 0.06 s, so the final one fades
            // out fully inside the array.
            var end = Math.Min(t + burst, seconds - 0.15);
            while (t < end)
            {
                var from = rng.Range(2500, 5500);
                var to = rng.Range(2500, 5500);
                var length = rng.Range(0.025, 0.06);
                var note = Birds.Sweep(rate, length, u => from + (to - from) * u, u => Math.Sin(Math.PI * u), 0.2);
                Add(song, note, (int)(t * rate), rng.Range(0.5, 1));
                t += length + rng.Range(0.005, 0.02);
            }
            t += rng.Range(0.08, 0.25);
        }
        return song;
    }

    /// <summary>A grasshopper's chirring: rasps of filtered noise, twenty a second, in phrases.</summary>
    private static float[] Grasshopper(int rate, Rng rng, double seconds)
    {
        var noise = Noise.White(rng, (int)(seconds * rate));
        var band = Biquad.BandPass(rate, 7000, 2.5);
        var voice = new float[noise.Length];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            // Clipping the negative half leaves 25 ms of sound, then 25 ms of silence; squaring it
            // below narrows each rasp.
            var rasp = Math.Max(0, Math.Sin(2 * Math.PI * 20 * t));
            var phrase = Envelope.Gate(t, seconds, 0.2) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 0.7 * t));
            voice[i] = (float)(band.Process(noise[i]) * rasp * rasp * phrase * 0.8);
        }
        return voice;
    }

    private static void Add(float[] into, float[] voice, int at, double gain)
    {
        // Samples past the end of the target are dropped; at must not be negative.
        for (var i = 0; i < voice.Length && at + i < into.Length; i++) into[at + i] += (float)(voice[i] * gain);
    }
}
