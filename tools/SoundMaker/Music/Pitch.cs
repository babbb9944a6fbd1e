/*
 * Parses a note name as letter, accidentals and octave into a MIDI number, from which the
 * frequency follows in equal temperament.
 */
namespace SoundMaker.Music;

/// <summary>Note names ("C4", "F#3", "Bb5") to MIDI numbers and frequencies (A4 = 440 Hz).</summary>
public static class Pitch
{
    public static int Midi(string name)
    {
        var letter = char.ToUpperInvariant(name[0]);
        var semitone = letter switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        var i = 1;
        // Accidentals may repeat, and each moves the note one semitone.
        while (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        // Octave -1 starts at 0, so A4 is 12 * 5 + 9 = 69 and Bb5 is 12 * 6 + 10 = 82.
        return 12 * (octave + 1) + semitone;
    }

    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Frequency(string name) => Frequency(Midi(name));
}
