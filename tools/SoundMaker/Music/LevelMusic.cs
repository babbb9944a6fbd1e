/*
 * Builds a looping piece from tables: a chord and bass row per bar drives piano, pad and bass,
 * while one tune string drives both marimba and glockenspiel. Render fills the parts first, then
 * adds the drum hits, and lets Song mix them and fold the tail onto the start. The tables, the
 * tune and the loops must agree on twelve bars of four beats, 48 beats in total.
 */
using SoundMaker.Dsp;
using SoundMaker.Instruments;

namespace SoundMaker.Music;

/// <summary>
/// The music under the levels: 30 s in C major at 96 beats a minute, twelve bars of four beats.
/// A marimba tune over a broken-chord electric piano, a soft pad and bass, a shaker and a
/// light kick; quiet enough in the middle for the narrator to sit on top.
/// </summary>
public static class LevelMusic
{
    /// <summary>
    /// A row holds three names for a chord lasting the whole bar, or six for two chords of two
    /// beats, lowest note first.
    /// </summary>
    private static readonly string[][] Chords =
    [
        ["C4", "E4", "G4"], ["C4", "E4", "A4"], ["C4", "F4", "A4"], ["B3", "D4", "G4"],
        ["C4", "E4", "G4"], ["C4", "E4", "A4"], ["D4", "F4", "A4"], ["B3", "D4", "G4"],
        ["C4", "F4", "A4"], ["B3", "D4", "G4"], ["B3", "E4", "G4", "C4", "E4", "A4"], ["C4", "F4", "A4", "B3", "D4", "G4"],
    ];

    /// <summary>
    /// A row needs one root per chord in the same row of Chords, since both are indexed by the same
    /// half.
    /// </summary>
    private static readonly string[][] BassNotes =
    [
        ["C3"], ["A2"], ["F2"], ["G2"], ["C3"], ["A2"], ["D3"], ["G2"], ["F2"], ["G2"], ["E2", "A2"], ["F2", "G2"],
    ];

    /// <summary>
    /// The bar lines are skipped in parsing, so the lengths alone keep time: a bar that doesn't add
    /// up to four beats shifts the rest of the tune.
    /// </summary>
    private const string Tune =
        "E5:1 D5:.5 C5:.5 D5:1 E5:1 | E5:1 E5:1 C5:2 | F5:1 E5:.5 D5:.5 C5:1 A4:1 | B4:1 C5:.5 D5:.5 G4:2 | " +
        "E5:1 D5:.5 C5:.5 D5:1 E5:1 | A5:1 G5:.5 E5:.5 C5:2 | D5:1 F5:1 A5:1 G5:.5 F5:.5 | B4:1 D5:1 G5:2 | " +
        "A5:1 G5:.5 F5:.5 E5:1 C5:1 | D5:1 E5:.5 F5:.5 G5:2 | E5:1 G5:1 C6:1 B5:.5 A5:.5 | A5:1 G5:1 F5:.5 E5:.5 D5:1";

    public static Track Render(int rate)
    {
        var song = new Song(rate, 96, 4, 12, seed: 2024);
        var piano = song.Add(new Part(new ElectricPiano(rate), 0.16, pan: -0.25, reverbSend: 0.35));
        var pad = song.Add(new Part(new Pad(rate, 1100), 0.07, pan: 0.2, reverbSend: 0.5));
        var bass = song.Add(new Part(new Bass(rate), 0.32, pan: 0, reverbSend: 0.05));
        var melody = song.Add(new Part(ModalBar.Marimba(rate), 0.34, pan: 0.15, reverbSend: 0.35));
        var sparkle = song.Add(new Part(ModalBar.Glockenspiel(rate), 0.06, pan: 0.45, reverbSend: 0.6));

        for (var bar = 0; bar < 12; bar++)
        {
            var start = bar * 4.0;
            var chord = Chords[bar];
            var halves = chord.Length / 3;
            for (var h = 0; h < halves; h++)
            {
                var notes = chord.Skip(h * 3).Take(3).ToArray();
                var at = start + h * 4.0 / halves;
                var span = 4.0 / halves;
                // The chord's lowest note is doubled an octave down, so C4 E4 G4 also gets C3.
                pad.Chord(at, span * 0.98, 0.7, [.. notes, Lower(notes[0])]);
                // Broken chord in eighths: low, middle, top, middle ...
                int[] order = [0, 1, 2, 1];
                // Two eighths per beat: eight for a whole-bar chord, four for a half-bar one.
                for (var e = 0; e < span * 2; e++)
                {
                    var n = notes[order[e % order.Length]];
                    piano.Chord(at + e * 0.5, 0.45, e % 4 == 0 ? 0.75 : 0.55, n);
                }
                var root = BassNotes[bar][h];
                bass.Chord(at, span > 2 ? 1.4 : 0.9, 0.85, root);
                // Only a whole-bar chord has room for the second bass note, at beat 2.5 of the
                // bar.
                if (span > 2) bass.Chord(at + 2.5, 1.2, 0.6, Fifth(root));
            }
        }
        melody.Line(0, Tune, velocity: 0.8, legato: 1);
        sparkle.Line(0, Tune, velocity: 0.7, legato: 1);
        // The glockenspiel joins for the last four bars only: beat 32 is the start of the ninth
        // bar.
        sparkle.Notes.RemoveAll(n => n.Beat < 32);
        // NoteEvent is a value type, so the raised copy has to be stored back into the list.
        for (var i = 0; i < sparkle.Notes.Count; i++) sparkle.Notes[i] = sparkle.Notes[i] with { Midi = sparkle.Notes[i].Midi + 12 };

        var drums = new Drums(rate);
        for (var beat = 0; beat < 48; beat++)
        {
            if (beat % 2 == 0) song.Hit(drums.Kick(0.8), beat, 0.35);
            else song.Hit(drums.Tick(0.6), beat, 0.1, 0.1);
        }
        for (var eighth = 0; eighth < 96; eighth++)
        {
            song.Hit(drums.Shaker(eighth % 2 == 1 ? 0.9 : 0.5), eighth * 0.5, 0.05, 0.35, 0.15);
        }
        return song.Render(reverbLevel: 2.2);
    }

    /// <summary>
    /// Changes only the last character, so the octave must be a single digit: B3 gives B2.
    /// </summary>
    private static string Lower(string note) => note[..^1] + (note[^1] - '0' - 1);

    private static string Fifth(string root)
    {
        // Seven semitones up, spelt with sharps: E2 is 40, 47 % 12 picks B, and 47 / 12 - 1 gives
        // octave 2, so B2.
        var midi = Pitch.Midi(root) + 7;
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return names[midi % 12] + (midi / 12 - 1);
    }
}
