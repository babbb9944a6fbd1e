/*
 * Fills a 60 ms buffer sample by sample, mixing two struck sines with high-passed noise, then
 * wraps it in a track.
 */
using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>A small, soft button click: a tick of noise over a short, high wooden knock.</summary>
public static class UiClick
{
    public static Track Render(int rate)
    {
        var voice = new float[(int)(0.06 * rate)];
        var rng = new Rng(3);
        // Created once, outside the loop, because the filter carries its state from one sample to
        // the next.
        var tick = Biquad.HighPass(rate, 4000, 0.7);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var knock = Math.Sin(2 * Math.PI * 1750 * t) * Envelope.Strike(t, 0.007, 0.0005)
                        + 0.5 * Math.Sin(2 * Math.PI * 620 * t) * Envelope.Strike(t, 0.005, 0.0005);
            var noise = tick.Process(rng.Bipolar()) * Envelope.Strike(t, 0.0015, 0.0002);
            voice[i] = (float)(knock * 0.7 + noise * 0.5);
        }
        var track = new Track(rate, voice.Length);
        track.Add(voice, 0);
        // Only the tail is faded; a fade-in would soften the attack.
        track.FadeEdges(0, 0.01);
        return track;
    }
}
