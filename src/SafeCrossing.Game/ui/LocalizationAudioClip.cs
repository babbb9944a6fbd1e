using SafeCrossing.Engine.Audio;

namespace SafeCrossing.Game.Ui;

/// <summary>A narrator line: its clip in each language, and the words, shown as a subtitle while it plays.</summary>
public sealed class LocalizationAudioClip : LocalizationObject<AudioClip>
{
    public string textEN = "";
    public string textPL = "";

    public string GetText => Localization.language == GameLanguage.Polish ? textPL : textEN;
}
