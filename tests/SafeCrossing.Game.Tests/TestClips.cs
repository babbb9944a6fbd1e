/*
 * Builds clips of zero samples at the engine's own sample rate, rounding the seconds to a whole
 * number of samples, so a test can time narration without any audio file.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests;

/// <summary>Silent clips of a given length, and narrator lines made of them.</summary>
public static class TestClips
{
    public static AudioClip Of(float seconds, string name = "clip") =>
        AudioClip.Create(name, new float[(int)MathF.Round(seconds * AudioSystem.SampleRate)], 1, AudioSystem.SampleRate);

    public static LocalizationAudioClip Line(float seconds, string text = "line") => new()
    {
        valuePL = Of(seconds, text + ".pl"),
        valueEN = Of(seconds, text + ".en"),
        textPL = text + " (pl)",
        textEN = text + " (en)",
    };
}
