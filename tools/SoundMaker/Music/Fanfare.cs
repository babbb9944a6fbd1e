/*
 * Scores a one-shot piece as text lines and chords on four parts, adds drum hits, then renders and
 * trims it. Positions are in beats, and at 120 beats a minute one beat is half a second, so the
 * two bars of four fill 4 s.
 */
using SoundMaker.Dsp;
using SoundMaker.Instruments;

namespace SoundMaker.Music;

/// <summary>
/// The end-of-level fanfare, 4 s: a brass triplet pickup rising to a held C major chord, with
/// timpani, a cymbal and a glockenspiel sparkle at the top.
/// </summary>
public static class Fanfare
{
    public static Track Render(int rate)
    {
        var song = new Song(rate, 120, 4, 2, seed: 99);
        var lead = song.Add(new Part(new Brass(rate, 31), 0.3, pan: -0.15, reverbSend: 0.3));
        var second = song.Add(new Part(new Brass(rate, 32), 0.24, pan: 0.2, reverbSend: 0.3));
        var low = song.Add(new Part(new Brass(rate, 33), 0.24, pan: 0.0, reverbSend: 0.25));
        var sparkle = song.Add(new Part(ModalBar.Glockenspiel(rate), 0.18, pan: 0.35, reverbSend: 0.5));

        // Three thirds fill beat 0, so the next note lands on beat 1 and the long one on beat 3,
        // where the low chord, timpani and cymbal must meet it.
        const double third = 1.0 / 3;
        lead.Line(0, $"G4:{third} C5:{third} E5:{third} G5:1 E5:.5 G5:.5 C6:3.3", velocity: 0.95, legato: 0.9);
        second.Line(0, $"E4:{third} G4:{third} C5:{third} E5:1 C5:.5 E5:.5 G5:3.3", velocity: 0.85, legato: 0.9);
        low.Line(0, $"C4:{third} E4:{third} G4:{third} C4:1 G3:.5 C4:.5 E4:3.3", velocity: 0.85, legato: 0.9);
        low.Chord(3, 3.3, 0.8, "C3", "G3");
        sparkle.Line(3.25, "C6:.25 E6:.25 G6:.25 C7:1.5", velocity: 0.8, legato: 1);

        var drums = new Drums(rate, 13);
        song.Hit(drums.Timpani(Pitch.Frequency("G2"), 0.7), 1, 0.4);
        song.Hit(drums.Timpani(Pitch.Frequency("C3"), 0.7), 2, 0.4);
        song.Hit(drums.Timpani(Pitch.Frequency("C3"), 1.0), 3, 0.55);
        song.Hit(drums.Cymbal(0.9, 0.9), 3, 0.05, 0.3, 0.3);

        // RenderTake leaves the tail unfolded; Render would lay it over the opening. The slice
        // drops what rings past 4 s.
        var track = song.RenderTake(reverbLevel: 2.0).Slice(0, 4.0);
        track.FadeEdges(0, 0.5);
        return track;
    }
}
