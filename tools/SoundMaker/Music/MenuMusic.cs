/*
 * Builds a looping waltz from per-bar tables: the arpeggio row feeds both harp and pad, the bass
 * row gives the root, and one tune string is played by two instruments an octave apart. Notes and
 * shaker hits are collected in a Song, whose Render mixes them and folds the ringing tail onto the
 * start. Sixteen bars of three beats make 48 beats, which the tables, tune and loops must share.
 */
using SoundMaker.Dsp;
using SoundMaker.Instruments;

namespace SoundMaker.Music;

/// <summary>
/// The menu music: a 30 s waltz in F major at 96 beats a minute, sixteen bars of three. A harp
/// arpeggio, a music-box tune on glockenspiel with a marimba an octave below, pad and bass.
/// </summary>
public static class MenuMusic
{
    // Harp figure per bar: root, fifth, octave, tenth, octave, fifth.
    private static readonly string[][] Arpeggios =
    [
        ["F3", "C4", "F4", "A4", "F4", "C4"], ["F3", "C4", "F4", "A4", "F4", "C4"],
        ["Bb2", "F3", "Bb3", "D4", "Bb3", "F3"], ["F3", "C4", "F4", "A4", "F4", "C4"],
        ["G3", "D4", "G4", "Bb4", "G4", "D4"], ["C3", "G3", "C4", "E4", "C4", "G3"],
        ["F3", "C4", "F4", "A4", "F4", "C4"], ["C3", "G3", "C4", "E4", "C4", "G3"],
        ["D3", "A3", "D4", "F4", "D4", "A3"], ["Bb2", "F3", "Bb3", "D4", "Bb3", "F3"],
        ["F3", "C4", "F4", "A4", "F4", "C4"], ["C3", "G3", "C4", "E4", "C4", "G3"],
        ["Bb2", "F3", "Bb3", "D4", "Bb3", "F3"], ["C3", "G3", "C4", "E4", "C4", "G3"],
        ["F3", "C4", "F4", "A4", "F4", "C4"], ["C3", "G3", "Bb3", "E4", "Bb3", "G3"],
    ];

    /// <summary>
    /// One root per bar, in step with the rows of Arpeggios.
    /// </summary>
    private static readonly string[] Bass = ["F2", "F2", "Bb2", "F2", "G2", "C3", "F2", "C3", "D3", "Bb2", "F2", "C3", "Bb2", "C3", "F2", "C3"];

    /// <summary>
    /// Lengths must add up to three beats a bar, as the bar lines don't affect timing.
    /// </summary>
    private const string Tune =
        "C5:2 A4:1 | F5:3 | D5:2 F5:1 | C5:3 | Bb4:2 D5:1 | C5:1 E5:1 G5:1 | A5:2 G5:1 | E5:3 | " +
        "F5:2 A5:1 | D6:2 C6:1 | A5:2 F5:1 | G5:3 | F5:1 D5:1 F5:1 | E5:1 G5:1 C6:1 | A5:2 F5:1 | E5:2 G4:1";

    public static Track Render(int rate)
    {
        var song = new Song(rate, 96, 3, 16, seed: 77);
        var harp = song.Add(new Part(new Pluck(rate, brightness: 0.45, sustain: 0.997), 0.3, pan: -0.3, reverbSend: 0.4));
        var pad = song.Add(new Part(new Pad(rate, 900), 0.06, pan: 0.25, reverbSend: 0.6));
        var bass = song.Add(new Part(new Instruments.Bass(rate), 0.28, pan: 0, reverbSend: 0.05));
        var glock = song.Add(new Part(ModalBar.Glockenspiel(rate), 0.16, pan: 0.2, reverbSend: 0.55));
        var marimba = song.Add(new Part(ModalBar.Marimba(rate), 0.2, pan: 0.1, reverbSend: 0.35));

        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 3.0;
            var arpeggio = Arpeggios[bar];
            // Notes start half a beat apart but last 1.5 beats, so up to three overlap as on an
            // undamped harp; the first is accented.
            for (var e = 0; e < 6; e++) harp.Chord(start + e * 0.5, 1.5, e == 0 ? 0.8 : 0.55, arpeggio[e]);
            // Entries 1 to 3 are the upper chord notes, C4 F4 A4 in the first bar; the root is
            // left to harp and bass.
            pad.Chord(start, 2.95, 0.6, arpeggio[1], arpeggio[2], arpeggio[3]);
            bass.Chord(start, 2.2, 0.8, Bass[bar]);
        }
        glock.Line(0, Tune, velocity: 0.75, legato: 1);
        marimba.Line(0, Tune, velocity: 0.7, legato: 1);
        // Must follow Line, which fills the list; twelve semitones down is one octave.
        for (var i = 0; i < marimba.Notes.Count; i++) marimba.Notes[i] = marimba.Notes[i] with { Midi = marimba.Notes[i].Midi - 12 };

        var drums = new Drums(rate, 9);
        for (var beat = 0; beat < 48; beat++)
        {
            // Skips the first beat of the bar, leaving the shaker on beats 1, 2, 4, 5 and so on.
            if (beat % 3 != 0) song.Hit(drums.Shaker(0.6), beat, 0.04, 0.4, 0.2);
        }
        return song.Render(reverbLevel: 2.6, roomSize: 0.85);
    }
}
