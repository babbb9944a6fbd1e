using System.Globalization;
using SoundMaker.Instruments;

namespace SoundMaker.Music;

/// <summary>One instrument's line: its notes, its level, where it sits left to right, and how much room it gets.</summary>
public sealed class Part(IInstrument instrument, double gain, double pan = 0, double reverbSend = 0.2)
{
    public IInstrument Instrument { get; } = instrument;

    public double Gain { get; } = gain;

    public double Pan { get; } = pan;

    public double ReverbSend { get; } = reverbSend;

    public List<NoteEvent> Notes { get; } = [];

    /// <summary>
    /// Appends a line written as "E5:1 D5:.5 r:.5 C5:2": a note name (or r for a rest) and its
    /// length in beats; a '|' between bars is only for the eye.
    /// </summary>
    public Part Line(double startBeat, string text, double velocity = 0.8, double legato = 0.95)
    {
        var beat = startBeat;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var colon = token.IndexOf(':');
            var name = token[..colon];
            var beats = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            if (name != "r") Notes.Add(new NoteEvent(beat, beats * legato, Pitch.Midi(name), velocity));
            beat += beats;
        }
        return this;
    }

    public Part Chord(double beat, double beats, double velocity, params string[] notes)
    {
        foreach (var n in notes) Notes.Add(new NoteEvent(beat, beats, Pitch.Midi(n), velocity));
        return this;
    }
}
