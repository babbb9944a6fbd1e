/*
 * Synthesises bird calls as mono sample arrays for a caller to mix. The tonal calls draw each note
 * with Sweep and add it with Place into a buffer sized up front; the woodpecker filters short
 * noise bursts instead. Calls that take a generator advance it, so adding or reordering a draw
 * alters whatever that generator feeds next.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>Bird calls drawn as pitch contours: sparrow chirps, a warbler's trill, a blackbird's phrase, a cuckoo, a woodpecker.</summary>
public static class Birds
{
    /// <summary>A sine following a pitch contour (Hz over 0..1 of the length) under an amplitude contour.</summary>
    public static float[] Sweep(int rate, double seconds, Func<double, double> pitch, Func<double, double> level, double harmonic = 0.12)
    {
        var voice = new float[(int)(seconds * rate)];
        double phase = 0;
        for (var i = 0; i < voice.Length; i++)
        {
            var u = i / (double)voice.Length;
            // The phase is summed step by step so the wave stays continuous while the pitch moves.
            // The cap keeps the base tone below half the sample rate: at 48000 Hz it is 21600 Hz.
            phase += 2 * Math.PI * Math.Min(pitch(u), rate * 0.45) / rate;
            // The ramp is 6 ms, but a quarter of the length for notes under 24 ms, so the rise and
            // fall still fit.
            var edge = Envelope.Gate(u * seconds, seconds, Math.Min(0.006, seconds / 4));
            voice[i] = (float)((Math.Sin(phase) + harmonic * Math.Sin(2 * phase)) * level(u) * edge);
        }
        return voice;
    }

    /// <summary>Two to five quick falling chirps.</summary>
    public static float[] Chirps(int rate, Rng rng)
    {
        var count = 2 + (int)(rng.Uniform() * 4);
        var gap = rng.Range(0.09, 0.16);
        // The last chirp starts at (count - 1) * gap, which leaves at least 0.29 s for a chirp of
        // at most 0.065 s.
        var result = new float[(int)((count * gap + 0.2) * rate)];
        for (var c = 0; c < count; c++)
        {
            var top = rng.Range(5200, 6800);
            var bottom = rng.Range(3200, 4200);
            var length = rng.Range(0.035, 0.065);
            // The power of 0.7 makes the pitch fall fastest at the start: halfway through, about
            // 62% of the drop is done.
            var chirp = Sweep(rate, length, u => top + (bottom - top) * Math.Pow(u, 0.7), u => Math.Sin(Math.PI * u));
            Place(result, chirp, (int)(c * gap * rate), rng.Range(0.7, 1));
        }
        return result;
    }

    /// <summary>A run of rapid, warbled notes that speeds up a little.</summary>
    public static float[] Trill(int rate, Rng rng)
    {
        var notes = 8 + (int)(rng.Uniform() * 8);
        var centre = rng.Range(4000, 5200);
        var result = new float[(int)((notes * 0.05 + 0.2) * rate)];
        var t = 0.0;
        for (var n = 0; n < notes; n++)
        {
            var f = centre * (1 + 0.04 * Math.Sin(n * 1.7));
            var note = Sweep(rate, 0.028, u => f * (1 + 0.08 * Math.Sin(2 * Math.PI * 2 * u)), u => Math.Sin(Math.PI * u));
            Place(result, note, (int)(t * rate), 0.6 + 0.4 * Math.Sin(Math.PI * n / notes));
            // With 15 notes the shortest step between two starts is 0.048 - 0.0012 * 13 = 0.0324
            // s, still longer than a 0.028 s note, so notes don't overlap.
            t += 0.048 - 0.0012 * n;
        }
        return result;
    }

    /// <summary>A blackbird-like phrase: a few fluted notes gliding between 1.6 and 3 kHz, with vibrato.</summary>
    public static float[] Phrase(int rate, Rng rng)
    {
        var notes = 3 + (int)(rng.Uniform() * 3);
        var result = new float[(int)((notes * 0.32 + 0.4) * rate)];
        var t = 0.0;
        var f = rng.Range(1700, 2300);
        for (var n = 0; n < notes; n++)
        {
            var length = rng.Range(0.14, 0.3);
            var from = f;
            var to = Math.Clamp(f * rng.Range(0.8, 1.3), 1500, 3100);
            // The cosine eases the glide in and out. Multiplying u by length gives seconds, so the
            // vibrato stays at 28 Hz whatever the note's length.
            var note = Sweep(rate, length,
                u => (from + (to - from) * (0.5 - 0.5 * Math.Cos(Math.PI * u))) * (1 + 0.012 * Math.Sin(2 * Math.PI * 28 * u * length)),
                u => Math.Pow(Math.Sin(Math.PI * u), 0.6), harmonic: 0.05);
            Place(result, note, (int)(t * rate), rng.Range(0.6, 1));
            t += length + rng.Range(0.02, 0.08);
            // The next note starts on the pitch where this one ended, which joins the phrase into
            // one line.
            f = to;
        }
        return result;
    }

    /// <summary>Two cuckoo calls (a falling third), soft and far.</summary>
    public static float[] Cuckoo(int rate)
    {
        var result = new float[(int)(2.4 * rate)];
        for (var call = 0; call < 2; call++)
        {
            var at = call * 1.1;
            Place(result, Sweep(rate, 0.22, u => 670 - 15 * u, u => Math.Sin(Math.PI * Math.Min(1, u * 1.3)), 0.2), (int)(at * rate), 1);
            Place(result, Sweep(rate, 0.32, u => 560 - 20 * u, u => Math.Sin(Math.PI * u), 0.2), (int)((at + 0.28) * rate), 0.85);
        }
        return result;
    }

    /// <summary>A woodpecker drumming on a trunk: a quick roll of knocks that slows and fades.</summary>
    public static float[] Woodpecker(int rate, Rng rng)
    {
        var result = new float[(int)(1.4 * rate)];
        var t = 0.0;
        for (var k = 0; k < 16; k++)
        {
            var knock = new float[(int)(0.03 * rate)];
            var body = Biquad.BandPass(rate, 1150, 6);
            for (var i = 0; i < knock.Length; i++)
            {
                // Noise drives the filter for 0.8 ms only; after that the zero input lets it ring
                // out as the knock.
                var excite = i < rate * 0.0008 ? rng.Bipolar() * 4 : 0;
                knock[i] = (float)(body.Process((float)excite) * Math.Exp(-i / (rate * 0.006)));
            }
            Place(result, knock, (int)(t * rate), 1 - k / 20.0);
            t += 1 / (19.0 - k * 0.25);
        }
        return result;
    }

    /// <summary>
    /// Mixes a voice into the buffer, summing where notes overlap and cutting off what runs past
    /// the end. The start must not be negative.
    /// </summary>
    private static void Place(float[] into, float[] voice, int at, double gain)
    {
        for (var i = 0; i < voice.Length && at + i < into.Length; i++) into[at + i] += (float)(voice[i] * gain);
    }
}
