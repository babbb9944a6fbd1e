using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// The game's train running (a locomotive and two carriages, 59 m, twelve bogies' worth of
/// axles), heard from beside its middle, to loop for as long as it moves: the
/// rolling rumble, the roar of wheel on rail, the traction motors' whine, and every axle
/// clacking over the rail joints. The loop is the time the train takes to run over eight rails
/// of slightly different lengths (200 m in all), so the clacks come at the rate its speed gives,
/// never quite evenly, and each clack is struck a little differently: heard for a minute, the
/// loop does not give itself away. Everything that rings past the loop folds onto its start.
/// </summary>
public static class TrainRunning
{
    private const double Track = 200;
    private const double Listener = 4.5;
    private static readonly double[] Rails = [25.4, 24.6, 25.1, 24.8, 25.7, 24.5, 25.2, 24.7];

    /// <summary>The recipe for a train at this speed, in metres a second.</summary>
    public static Func<int, Dsp.Track> At(double speed) => rate => Render(rate, speed);

    public static Dsp.Track Render(int rate, double speed)
    {
        var frames = (int)Math.Round(Track / speed * rate);
        var seconds = frames / (double)rate;
        var rng = new Rng(29);

        // Rumble and roar: one period of noise, repeated and filtered, the last period kept.
        var brown = Noise.Brown(rng, frames);
        var white = Noise.White(rng, frames);
        var rumble = SteadyLoop.Make(brown, x => Biquad.HighPass(rate, 35, 0.7).Run(Biquad.LowPass(rate, 160, 0.8).Run(x)));
        var roar = SteadyLoop.Make(white, x => Biquad.LowPass(rate, 2600, 0.7).Run(Biquad.BandPass(rate, 850, 0.6).Run(x)));
        var loop = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            // A slow sway of the level, whole cycles over the loop, as the rails and the ground change.
            var sway = 1 + 0.12 * Math.Sin(2 * Math.PI * 3 * t / seconds) + 0.07 * Math.Sin(2 * Math.PI * 7 * t / seconds + 1.3);
            loop[i] = (float)((rumble[i] * 1.2 + roar[i] * 0.2 * (speed / 20)) * sway);
        }

        // Traction motors: a whine that rises with speed, a whole number of cycles per loop.
        var whine = Math.Round(14 * speed * seconds) / seconds;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            var w = Math.Sin(2 * Math.PI * whine * t) + 0.4 * Math.Sin(2 * Math.PI * 2 * whine * t + 0.7) + 0.15 * Math.Sin(2 * Math.PI * 3 * whine * t);
            loop[i] += (float)(w * 0.018 * (1 + 0.3 * Math.Sin(2 * Math.PI * 2 * t / seconds)));
        }

        // Clacks: each axle over each joint, louder the nearer the axle runs to the listener.
        var axles = new List<double>();
        foreach (var vehicle in new[] { 0.0, 18.9, 39.8 })
        {
            foreach (var bogie in new[] { -6.5, 6.5 })
            {
                foreach (var axle in new[] { -1.25, 1.25 }) axles.Add(9.45 + vehicle + bogie + axle);
            }
        }
        var middle = axles.Average();
        var joint = 0.0;
        foreach (var rail in Rails)
        {
            foreach (var axle in axles)
            {
                var along = axle - middle;
                var gain = Listener / Math.Sqrt(Listener * Listener + along * along);
                var at = (joint + axle) / Track * frames + rng.Gaussian() * 0.002 * rate;
                SteadyLoop.AddWrapped(loop, Clack(rate, rng), ((int)Math.Round(at) % frames + frames) % frames, gain * 2.6);
            }
            joint += rail;
        }

        var track = new Dsp.Track(rate, frames);
        track.Add(StartNearSilence(loop), 0);
        return track;
    }

    /// <summary>
    /// The same loop, turned to start where the sound is nearest to silence over a few dozen
    /// samples: the game's rate conversion sees nothing past a clip's ends, and a loud rumble cut
    /// there would click at every turn of the loop.
    /// </summary>
    private static float[] StartNearSilence(float[] loop)
    {
        const int reach = 24;
        var n = loop.Length;
        var best = 0;
        var bestScore = double.MaxValue;
        for (var i = 0; i < n; i++)
        {
            double score = 0;
            for (var k = -reach; k <= reach; k++) score += Math.Abs(loop[((i + k) % n + n) % n]);
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        var turned = new float[n];
        for (var i = 0; i < n; i++) turned[i] = loop[(best + i) % n];
        return turned;
    }

    /// <summary>A wheel striking a rail end: a thump and the rail's short ring, each a little different.</summary>
    private static float[] Clack(int rate, Rng rng)
    {
        var voice = new float[(int)(0.12 * rate)];
        var ring = Biquad.BandPass(rate, 1250 * (1 + rng.Gaussian() * 0.06), 5);
        var body = Biquad.BandPass(rate, 420 * (1 + rng.Gaussian() * 0.05), 2);
        var thump = Biquad.LowPass(rate, 130, 0.9);
        var level = 0.75 + rng.Uniform() * 0.5;
        var decay = 0.022 * (1 + rng.Gaussian() * 0.15);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var excite = i < rate * 0.0025 ? rng.Bipolar() * 3f : rng.Bipolar() * 0.04f;
            voice[i] = (float)((ring.Process(excite) * 0.45 + body.Process(excite) * 0.5 + thump.Process(excite) * 1.6) * Math.Exp(-t / decay) * level);
        }
        return voice;
    }
}
