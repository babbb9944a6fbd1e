using SoundMaker.Dsp;
using SoundMaker.Instruments;
using SoundMaker.Music;

namespace SoundMaker.Sounds;

/// <summary>The "selected" ding: two quick glockenspiel notes a fifth apart, D6 then A6, with a little room.</summary>
public static class GazeSelect
{
    public static Track Render(int rate)
    {
        var bell = new ModalBar(rate, [1, 2.0, 2.76, 5.4], [1, 0.2, 0.22, 0.05], [0.5, 0.3, 0.14, 0.05], 0.01, 8);
        var track = new Track(rate, 0.9);
        track.Add(bell.Note(Pitch.Frequency("D6"), 0, 0.75), 0.0);
        track.Add(bell.Note(Pitch.Frequency("A6"), 0, 1.0), 0.075);
        var wet = new Reverb(rate, 0.5, 0.5).Run(track);
        track.Add(wet, 0.8);
        track.FadeEdges(0, 0.2);
        return track;
    }
}
