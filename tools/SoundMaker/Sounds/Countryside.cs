/*
 * Layers a stereo noise bed, written straight into its track, with bird calls queued through
 * Event. Render comes last, because it adds reverb to the queued events and folds them into the
 * loop. One generator feeds both noises and then the birds, so the order of these calls shapes the
 * sound.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>A summer field, 15 s: a soft breeze, sparrows and warblers around, a blackbird nearby, a cuckoo far off.</summary>
public static class Countryside
{
    public static Track Render(int rate)
    {
        var loop = new AmbienceLoop(rate, 15);
        var rng = new Rng(101);
        var bed = new Track(rate, loop.BedFrames);
        var left = Noise.Pink(rng, bed.Frames);
        var right = Noise.Pink(rng, bed.Frames);
        // Filters carry state from sample to sample, so each channel needs its own pair.
        var lpL = Biquad.LowPass(rate, 650, 0.7);
        var lpR = Biquad.LowPass(rate, 650, 0.7);
        var hpL = Biquad.HighPass(rate, 90, 0.7);
        var hpR = Biquad.HighPass(rate, 90, 0.7);
        for (var i = 0; i < bed.Frames; i++)
        {
            var t = i / (double)rate;
            // The swell repeats after 15 s, so the bed's extra 2 s breathe exactly like the start
            // they are cross-faded with.
            var breeze = 0.35 + 0.65 * loop.Swell(t, (1, 1, 0), (2, 0.6, 1.3), (5, 0.25, 0.4));
            bed.Left[i] = (float)(hpL.Process(lpL.Process(left[i])) * breeze * 0.5);
            bed.Right[i] = (float)(hpR.Process(lpR.Process(right[i])) * breeze * 0.5);
        }

        // The numbers are start in seconds, pan and distance: distance 3 gives a gain of 1/3 and a
        // 4000 Hz cutoff.
        loop.Event(Birds.Chirps(rate, rng), 0.6, -0.6, 3);
        loop.Event(Birds.Phrase(rate, rng), 1.8, 0.45, 2.5);
        loop.Event(Birds.Trill(rate, rng), 3.4, -0.2, 5);
        loop.Event(Birds.Cuckoo(rate), 4.6, 0.75, 7);
        loop.Event(Birds.Chirps(rate, rng), 6.1, 0.3, 4);
        loop.Event(Birds.Phrase(rate, rng), 7.4, 0.5, 2.8);
        loop.Event(Birds.Chirps(rate, rng), 8.9, -0.7, 3.5);
        loop.Event(Birds.Trill(rate, rng), 10.2, 0.65, 6);
        loop.Event(Birds.Phrase(rate, rng), 11.6, -0.35, 3);
        loop.Event(Birds.Chirps(rate, rng), 13.3, 0.1, 5);
        loop.Event(Birds.Chirps(rate, rng), 14.2, -0.4, 6);
        return loop.Render(bed, 0.5);
    }
}
