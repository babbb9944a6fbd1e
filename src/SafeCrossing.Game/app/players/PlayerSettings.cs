using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// A player's own choices, kept in their store under keys that start with <see cref="Prefix"/>.
/// A choice is written only once the player makes it: until then sound is on and the language
/// is the one the game starts in, as before there were players. Another setting joins by a key
/// of its own with the same prefix, read where it is applied.
/// </summary>
public static class PlayerSettings
{
    public const string Prefix = "SETTING_";
    public const string SoundKey = Prefix + "SOUND";
    public const string LanguageKey = Prefix + "LANGUAGE";

    /// <summary>Sets the game as the player left it; what they never chose stays as the start made it.</summary>
    public static void Apply(KeyValueStore store, bool startLanguageEnglish)
    {
        var sound = store.GetInt(SoundKey, 1) != 0;
        if (SoundManager.Instance is { } manager) manager.SoundMuted = !sound;
        var language = store.GetString(LanguageKey, "") switch
        {
            "en" => GameLanguage.English,
            "pl" => GameLanguage.Polish,
            _ => startLanguageEnglish ? GameLanguage.English : GameLanguage.Polish,
        };
        if (Localization.Language != language)
        {
            Localization.Language = language;
            Localization.RefreshLocalizationObjects();
        }
    }

    public static void RememberSound(KeyValueStore store, bool on)
    {
        store.SetInt(SoundKey, on ? 1 : 0);
        store.Save();
    }

    public static void RememberLanguage(KeyValueStore store, GameLanguage language)
    {
        store.SetString(LanguageKey, language == GameLanguage.English ? "en" : "pl");
        store.Save();
    }
}
