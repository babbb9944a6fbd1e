namespace SafeCrossing.Tools.VoiceMaker;

/// <summary>
/// The narrator's espeak-ng voice variant: the female formants the narrator always had, without
/// the echo, the breath noise and the roughness of the stock variant, and with its consonants a
/// little louder. An echo smears the starts of consonants and breath noise fills the gaps between
/// words, both of which cost clarity under the crossing's bell.
/// </summary>
public static class NarratorVoice
{
    public const string Name = "narrator";

    public const string Variant = """
        name narrator
        gender female
        pitch 140 240
        formant 0 105  80 150
        formant 1 120  75 150 -50
        formant 2 135  70 150 -250
        formant 3 125  80 150
        formant 4 125  80 150
        formant 5 125  80 150
        formant 6 120  70 150
        formant 7 110  70 150
        formant 8 110  70 150
        stressAmp 18 18 20 20 20 20 20 20
        consonants 120 120
        """;
}
