/*
 * Builds each side of the bed from two noises, a band-passed one for the crowns and a high-passed
 * one for the leaves, both driven by the same gust curve. Birds are then queued as events, and
 * Render joins bed and events into the loop.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>Wind in a forest, 15 s: gusts through the crowns, rustling leaves, a woodpecker and a thrush somewhere.</summary>
public static class Forest
{
    public static Track Render(int rate)
    {
        var loop = new AmbienceLoop(rate, 15);
        var rng = new Rng(202);
        var bed = new Track(rate, loop.BedFrames);
        float[][] crowns = [Noise.Pink(rng, bed.Frames), Noise.Pink(rng, bed.Frames)];
        float[][] leaves = [Noise.White(rng, bed.Frames), Noise.White(rng, bed.Frames)];
        for (var side = 0; side < 2; side++)
        {
            var crown = Biquad.BandPass(rate, 420, 0.6);
            var crownLow = Biquad.LowPass(rate, 1200, 0.7);
            var leaf = Biquad.HighPass(rate, 2600, 0.7);
            var leafTop = Biquad.LowPass(rate, 8000, 0.7);
            var flutter = new OnePole(rate, 9);
            // Flutter has its own generator per side, so the two sides shimmer differently and the
            // draws for the birds are left alone.
            var flutterNoise = new Rng(300 + (ulong)side);
            var output = side == 0 ? bed.Left : bed.Right;
            for (var i = 0; i < bed.Frames; i++)
            {
                var t = i / (double)rate;
                // Using side as a phase offset shifts the slowest gust by 0.7 radians, about 1.7
                // s, between left and right.
                var gust = loop.Swell(t, (1, 1, side * 0.7), (3, 0.7, 2.1 + side), (7, 0.3, 0.5));
                var shimmer = Math.Abs(flutter.Process(flutterNoise.Bipolar() * 4));
                var wind = crownLow.Process(crown.Process(crowns[side][i])) * (0.25 + 0.9 * gust);
                // Squaring the gust saves the leaves for strong wind: the factor is 0.125 at half
                // gust but 0.35 at full.
                var rustle = leafTop.Process(leaf.Process(leaves[side][i])) * (0.05 + 0.3 * gust * gust) * (0.4 + shimmer);
                output[i] = (float)(wind * 0.9 + rustle * 0.35);
            }
        }

        loop.Event(Birds.Phrase(rate, rng), 2.2, -0.5, 6);
        loop.Event(Birds.Woodpecker(rate, rng), 5.0, 0.7, 4);
        loop.Event(Birds.Chirps(rate, rng), 8.3, 0.3, 7);
        loop.Event(Birds.Phrase(rate, rng), 10.4, 0.6, 7);
        // At distance 10 the cutoff would be 1200 Hz, so Event's lower limit of 1500 Hz applies.
        loop.Event(Birds.Trill(rate, rng), 13.1, -0.7, 10);
        return loop.Render(bed, 0.8);
    }
}
