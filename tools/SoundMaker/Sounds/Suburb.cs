using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// A suburb on a school morning, 15 s: the low hum of a street beyond the blocks, a breeze,
/// sparrows and a blackbird, children calling far off in a schoolyard, a dog barking twice. No
/// bells: the player must never take the ambience for a crossing's warning.
/// </summary>
public static class Suburb
{
    public static Track Render(int rate)
    {
        var loop = new AmbienceLoop(rate, 15);
        var rng = new Rng(404);
        var bed = new Track(rate, loop.BedFrames);
        for (var side = 0; side < 2; side++)
        {
            var rumble = Noise.Brown(rng, bed.Frames);
            var air = Noise.Pink(rng, bed.Frames);
            var low = Biquad.LowPass(rate, 220, 0.7);
            var subsonic = Biquad.HighPass(rate, 45, 0.7);
            var breezeFilter = Biquad.LowPass(rate, 600, 0.7);
            var output = side == 0 ? bed.Left : bed.Right;
            for (var i = 0; i < bed.Frames; i++)
            {
                var t = i / (double)rate;
                var traffic = 0.55 + 0.45 * loop.Swell(t, (1, 1, 0.6 * side), (3, 0.5, 1.1 + side));
                var breeze = 0.4 + 0.6 * loop.Swell(t, (2, 1, 0.2), (5, 0.3, 1.7 + side));
                output[i] = (float)(subsonic.Process(low.Process(rumble[i])) * traffic * 0.9 + breezeFilter.Process(air[i]) * breeze * 0.35);
            }
        }

        loop.Event(Birds.Chirps(rate, rng), 0.7, -0.5, 3);
        loop.Event(Birds.Phrase(rate, rng), 2.2, 0.6, 4);
        loop.Event(ChildCall(rate, 520), 3.1, -0.3, 30);
        loop.Event(ChildCall(rate, 610), 3.7, -0.1, 35);
        loop.Event(Birds.Chirps(rate, rng), 5.0, 0.4, 3.5);
        loop.Event(Bark(rate, rng), 6.4, 0.8, 40);
        loop.Event(Bark(rate, rng), 6.85, 0.8, 40);
        loop.Event(Birds.Chirps(rate, rng), 8.3, -0.7, 4);
        loop.Event(ChildCall(rate, 470), 9.6, 0.2, 28);
        loop.Event(Birds.Phrase(rate, rng), 11.0, -0.4, 3.5);
        loop.Event(ChildCall(rate, 580), 12.4, -0.5, 32);
        loop.Event(Birds.Chirps(rate, rng), 13.8, 0.3, 3);
        return loop.Render(bed, 0.5);
    }

    /// <summary>A child's call far off, "he-ey!": a bright voiced glide up and down with a vowel's buzz.</summary>
    private static float[] ChildCall(int rate, double pitch) =>
        Birds.Sweep(rate, 0.55, u => pitch * (1 + 0.25 * Math.Sin(Math.PI * u) - 0.1 * u), u => Math.Pow(Math.Sin(Math.PI * u), 0.6) * 0.6, 0.7);

    /// <summary>A dog's bark: a short falling tone in a burst of noise.</summary>
    private static float[] Bark(int rate, Rng rng)
    {
        var tone = Birds.Sweep(rate, 0.18, u => 620 - 260 * u, u => Math.Exp(-6 * u), 0.8);
        var body = Biquad.BandPass(rate, 900, 1.2);
        for (var i = 0; i < tone.Length; i++)
        {
            var u = i / (double)tone.Length;
            tone[i] += (float)(body.Process(rng.Bipolar()) * Math.Exp(-8 * u) * 0.8);
        }
        return tone;
    }
}
