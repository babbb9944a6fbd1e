/*
 * Computes the reverberation of a track without the dry sound, leaving the input untouched. Run
 * mixes both channels to mono, sums the parallel combs of each side into decaying echoes, then
 * sends that sum through the all-passes in series to make the echoes denser. The sides differ only
 * in their delay lengths, which is what turns the mono feed into stereo. The delay lines keep
 * their contents after Run, so a second track on the same instance starts with the tail of the
 * first.
 */
namespace SoundMaker.Dsp;

/// <summary>
/// A stereo room: eight damped comb filters and four all-passes per side (the classic
/// Schroeder-Moorer layout), delay lengths scaled to the sample rate and offset between sides.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Comb[] _combsL, _combsR;
    private readonly AllPass[] _allPassL, _allPassR;

    public Reverb(int rate, double roomSize = 0.8, double damping = 0.4)
    {
        // The tunings are sample counts at 44100 Hz; at 48000 Hz the delay of 1116 becomes 1214
        // samples.
        var scale = rate / 44100.0;
        // Feedback must stay below 1 for the echoes to die away: room size 0.8 gives 0.924, and 1
        // gives 0.98.
        var feedback = 0.7 + 0.28 * roomSize;
        _combsL = CombTunings.Select(t => new Comb((int)(t * scale), feedback, damping)).ToArray();
        _combsR = CombTunings.Select(t => new Comb((int)((t + StereoSpread) * scale), feedback, damping)).ToArray();
        _allPassL = AllPassTunings.Select(t => new AllPass((int)(t * scale))).ToArray();
        _allPassR = AllPassTunings.Select(t => new AllPass((int)((t + StereoSpread) * scale))).ToArray();
    }

    /// <summary>The wet signal of a track (its tail runs on into the track's own length only).</summary>
    public Track Run(Track input)
    {
        var wet = new Track(input.Rate, input.Frames);
        for (var i = 0; i < input.Frames; i++)
        {
            var x = (input.Left[i] + input.Right[i]) * 0.015f;
            float l = 0, r = 0;
            foreach (var c in _combsL) l += c.Process(x);
            foreach (var c in _combsR) r += c.Process(x);
            foreach (var a in _allPassL) l = a.Process(l);
            foreach (var a in _allPassR) r = a.Process(r);
            wet.Left[i] = l;
            wet.Right[i] = r;
        }
        return wet;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly float[] _buffer = new float[Math.Max(1, length)];
        private int _index;
        private double _store;

        public float Process(float x)
        {
            var y = _buffer[_index];
            // A low pass inside the loop, so high frequencies lose more on each round than low
            // ones. It passes a constant level unchanged, which leaves the decay of the lows to
            // feedback alone.
            _store = y * (1 - damping) + _store * damping;
            _buffer[_index] = (float)(x + _store * feedback);
            _index = (_index + 1) % _buffer.Length;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buffer = new float[Math.Max(1, length)];
        private int _index;

        public float Process(float x)
        {
            // Reading the slot before overwriting it makes the delay exactly the buffer length.
            var delayed = _buffer[_index];
            _buffer[_index] = x + delayed * 0.5f;
            _index = (_index + 1) % _buffer.Length;
            return delayed - x;
        }
    }
}
