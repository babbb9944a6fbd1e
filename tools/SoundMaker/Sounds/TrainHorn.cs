using SoundMaker.Dsp;

namespace SoundMaker.Sounds;

/// <summary>
/// The train's warning horn, as a driver sounds it before a crossing: one long blast of two reedy
/// tones a major third apart (the same horn as in the pass-by), a slight rise in pitch as the air
/// comes up, and the echo of the open country ringing on after it.
/// </summary>
public static class TrainHorn
{
    public static Track Render(int rate)
    {
        const double blast = 1.8;
        var dry = new Track(rate, 3.2);
        var voice = new float[dry.Frames];
        var filter = Biquad.LowPass(rate, 2600, 0.9);
        var body = Biquad.Peak(rate, 900, 1.2, 5);
        var a = new Oscillator(rate);
        var b = new Oscillator(rate, 0.37);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)rate;
            var gate = Envelope.Gate(t - 0.05, blast, 0.07);
            var bend = 1 - 0.02 * Math.Exp(-t / 0.06);
            var wobble = 1 + 0.002 * Math.Sin(2 * Math.PI * 5.5 * t);
            var y = (a.Pulse(330 * bend * wobble, 0.38) + b.Pulse(415.3 * bend * wobble, 0.42)) * 0.5;
            voice[i] = (float)(body.Process(filter.Process((float)y)) * gate);
        }
        dry.Add(voice, 0);
        var wet = new Reverb(rate, 0.9, 0.5).Run(dry);
        dry.Add(wet, 0.35);
        dry.FadeEdges(0.005, 0.6);
        return dry;
    }
}
