using SoundMaker.Dsp;

namespace SoundMaker.Music;

/// <summary>
/// Parts and percussion laid out in beats and rendered to a stereo loop: every note and echo
/// that rings past the end is folded back onto the start, so the loop joins without a seam.
/// </summary>
public sealed class Song(int rate, double beatsPerMinute, int beatsPerBar, int bars, ulong seed)
{
    private readonly Rng _rng = new(seed);
    private readonly List<(float[] Voice, double Beat, double Gain, double Pan, double Send)> _hits = [];

    public List<Part> Parts { get; } = [];

    public double SecondsPerBeat => 60 / beatsPerMinute;

    public double LoopSeconds => bars * beatsPerBar * SecondsPerBeat;

    public int BeatsPerBar => beatsPerBar;

    public int Bars => bars;

    public Part Add(Part part)
    {
        Parts.Add(part);
        return part;
    }

    /// <summary>A ready-made sound (a drum hit) at a beat.</summary>
    public void Hit(float[] voice, double beat, double gain, double pan = 0, double send = 0.1) => _hits.Add((voice, beat, gain, pan, send));

    public Track Render(double reverbLevel, double roomSize = 0.8)
    {
        var take = RenderTake(reverbLevel, roomSize);
        return take.Fold(take.At(LoopSeconds));
    }

    /// <summary>The piece with its tail, unfolded: for one-shot sounds.</summary>
    public Track RenderTake(double reverbLevel, double roomSize = 0.8)
    {
        var tail = 8.0;
        var dry = new Track(rate, LoopSeconds + tail);
        var send = new Track(rate, LoopSeconds + tail);
        foreach (var part in Parts)
        {
            foreach (var note in part.Notes)
            {
                // A touch of human timing and touch, never early on the first beat.
                var jitter = Math.Max(0, _rng.Gaussian() * 0.004 + 0.004);
                var velocity = Math.Clamp(note.Velocity * (1 + _rng.Gaussian() * 0.05), 0.05, 1);
                var voice = part.Instrument.Note(Pitch.Frequency(note.Midi), note.Beats * SecondsPerBeat, velocity);
                var at = note.Beat * SecondsPerBeat + jitter;
                dry.Add(voice, at, part.Gain, part.Pan);
                send.Add(voice, at, part.Gain * part.ReverbSend, part.Pan);
            }
        }
        foreach (var (voice, beat, gain, pan, amount) in _hits)
        {
            var at = beat * SecondsPerBeat + Math.Max(0, _rng.Gaussian() * 0.003 + 0.003);
            dry.Add(voice, at, gain, pan);
            send.Add(voice, at, gain * amount, pan);
        }
        // The room's tail past the end folds onto the start with everything else.
        var wet = new Reverb(rate, roomSize, 0.45).Run(send);
        dry.Add(wet, reverbLevel);
        return dry;
    }
}
