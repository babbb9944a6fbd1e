/*
 * Combines a filtered noise bed, passing cars and small street events into one loop. Bell, pigeons
 * and sparrows are mono and go through Event, which pans them and dulls them with distance. The
 * cars are already stereo and move as they sound, so they gather in a separate track that is
 * folded and added after Render, without its reverb.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>A small town street, 15 s: the hum of traffic, cars passing both ways, a bicycle bell, pigeons and sparrows.</summary>
public static class Town
{
    public static Track Render(int rate)
    {
        var loop = new AmbienceLoop(rate, 15);
        var rng = new Rng(303);
        var bed = new Track(rate, loop.BedFrames);
        for (var side = 0; side < 2; side++)
        {
            var rumble = Noise.Brown(rng, bed.Frames);
            var hiss = Noise.Pink(rng, bed.Frames);
            var low = Biquad.LowPass(rate, 260, 0.7);
            var mid = Biquad.BandPass(rate, 700, 0.5);
            var subsonic = Biquad.HighPass(rate, 45, 0.7);
            var output = side == 0 ? bed.Left : bed.Right;
            for (var i = 0; i < bed.Frames; i++)
            {
                var t = i / (double)rate;
                // Traffic swells between 0.5 and 1, so the hum never drops out.
                var traffic = 0.5 + 0.5 * loop.Swell(t, (1, 1, side), (2, 0.8, 0.3 + side), (4, 0.4, 1.9));
                output[i] = (float)((subsonic.Process(low.Process(rumble[i])) * 1.5 + mid.Process(hiss[i]) * 0.5) * traffic);
            }
        }

        // The extra 6 s hold cars that outlast the loop: one starting at 12.4 s ends at 17.4 s,
        // and Fold lays its last 2.4 s over the start.
        var events = new Track(rate, loop.Seconds + 6);
        foreach (var (at, direction, speed) in new[] { (0.5, 1, 11.0), (5.2, -1, 13.0), (9.0, 1, 9.5), (12.4, -1, 12.0) })
        {
            events.Add(PassingCar(rate, rng, direction, speed), 1, events.At(at));
        }
        // Computed just as in AmbienceLoop.Render, so the folded cars have the same length as the
        // loop they join.
        var loopFrames = (int)(loop.Seconds * rate);

        loop.Event(BicycleBell(rate), 7.3, 0.5, 3);
        loop.Event(Pigeon(rate), 3.6, -0.6, 3);
        loop.Event(Pigeon(rate), 11.2, -0.5, 3.5);
        loop.Event(Birds.Chirps(rate, rng), 2.4, 0.7, 4);
        loop.Event(Birds.Chirps(rate, rng), 8.8, -0.3, 5);
        loop.Event(Birds.Chirps(rate, rng), 13.9, 0.4, 4);
        var result = loop.Render(bed, 0.5);
        result.Add(events.Fold(loopFrames), 1.6);
        return result;
    }

    /// <summary>A car going by 12 m away: engine note with Doppler plus tyre roar, panned as it goes.</summary>
    private static Track PassingCar(int rate, Rng rng, int direction, double speed)
    {
        const double distance = 12;
        const double soundSpeed = 343;
        var seconds = 5.0;
        var passAt = 2.5;
        var track = new Track(rate, seconds);
        var tyres = Biquad.BandPass(rate, 900, 0.6);
        var engineFilter = Biquad.LowPass(rate, 700, 0.8);
        var engine = new Oscillator(rate, rng.Uniform());
        var baseNote = rng.Range(85, 120);
        for (var i = 0; i < track.Frames; i++)
        {
            var t = i / (double)rate;
            // Position along the road in metres, zero at the pass. Direction 1 runs from left to
            // right, -1 the other way.
            var x = direction * speed * (t - passAt);
            var r = Math.Sqrt(distance * distance + x * x);
            // Speed towards the listener, positive on the approach. At 11 m/s and t = 0, x is
            // -27.5 and r about 30, giving 10.1 m/s and a pitch factor of about 1.03; after the
            // pass it drops below 1.
            var towards = -speed * (x * direction) / r;
            var doppler = soundSpeed / (soundSpeed - towards);
            // The level follows 1/r and is 1 at the closest point; the 1 s ramps keep the clip
            // from starting or ending abruptly.
            var gain = distance / r * Envelope.Gate(t, seconds, 1.0);
            var tone = engineFilter.Process(engine.Saw(baseNote * doppler)) * 0.25;
            var roar = tyres.Process(rng.Bipolar()) * 0.6;
            var y = (float)((tone + roar) * gain * 0.5);
            var pan = Math.Clamp(x / r, -1, 1) * 0.8;
            // Equal-power panning: in the centre both gains are 1, and at the 0.8 limit they are
            // about 0.22 and 1.40, so the far side keeps some sound.
            var angle = (pan + 1) * Math.PI / 4;
            track.Left[i] += (float)(y * Math.Cos(angle) * Math.Sqrt(2));
            track.Right[i] += (float)(y * Math.Sin(angle) * Math.Sqrt(2));
        }
        return track;
    }

    private static float[] BicycleBell(int rate)
    {
        var voice = new float[(int)(1.2 * rate)];
        double[] ratios = [1, 1.47, 2.09, 2.56];
        double[] levels = [1, 0.5, 0.3, 0.2];
        foreach (var strike in new[] { 0.0, 0.13 })
        {
            var at = (int)(strike * rate);
            for (var m = 0; m < ratios.Length; m++)
            {
                var f = 2350 * ratios[m];
                // Skips modes too high for the sample rate; the top one, 6016 Hz, is dropped only
                // below about 13.4 kHz.
                if (f > rate * 0.45) continue;
                for (var i = 0; at + i < voice.Length; i++)
                {
                    var t = i / (double)rate;
                    // Higher modes die sooner, from 0.35 s for the first to under 0.09 s for the
                    // fourth.
                    voice[at + i] += (float)(levels[m] * Math.Sin(2 * Math.PI * f * t) * Envelope.Strike(t, 0.35 / (1 + m), 0.0008) * 0.5);
                }
            }
        }
        return voice;
    }

    /// <summary>A pigeon's soft "coo-ooo": a low hooting tone with a throaty flutter.</summary>
    private static float[] Pigeon(int rate)
    {
        var result = new float[(int)(1.6 * rate)];
        var first = Birds.Sweep(rate, 0.3, u => 420 + 40 * Math.Sin(Math.PI * u), u => Math.Sin(Math.PI * u) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 6 * u)), 0.3);
        // The flutter counts cycles per note, not per second: 11 over 0.6 s is about 18 Hz, close
        // to the first note's 20 Hz.
        var second = Birds.Sweep(rate, 0.6, u => 470 - 80 * u, u => Math.Sin(Math.PI * u) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 11 * u)), 0.3);
        for (var i = 0; i < first.Length; i++) result[i] += first[i];
        var at = (int)(0.42 * rate);
        // The second note ends at 1.02 s, inside the 1.6 s buffer, so no bounds check is needed;
        // keep that true if the times change.
        for (var i = 0; i < second.Length; i++) result[at + i] += second[i] * 0.9f;
        return result;
    }
}
