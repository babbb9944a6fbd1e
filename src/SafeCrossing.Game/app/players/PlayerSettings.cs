using System.Globalization;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// A player's own choices, kept in their store under keys that start with <see cref="Prefix"/>.
/// A choice is written only once the player makes it: until then sound is on, the language is
/// the one the game starts in, and the ring, subtitles, captions and turning are the defaults.
/// What the command line gives holds for its run over every player's choice, until that setting
/// is changed on the settings screen. A stored value this version cannot use is kept aside in the
/// same file (<c>SETTING_FILL_MS.damaged-&lt;time&gt;</c>) and the default is used.
/// </summary>
public static class PlayerSettings
{
    public const string Prefix = "SETTING_";
    public const string SoundKey = Prefix + "SOUND";
    public const string LanguageKey = Prefix + "LANGUAGE";

    /// <summary>The ring's fill time in milliseconds, so a stored value is exact and readable.</summary>
    public const string FillTimeKey = Prefix + "FILL_MS";
    public const string SubtitleSizeKey = Prefix + "SUBTITLE_SIZE";
    public const string CaptionsKey = Prefix + "CAPTIONS";
    public const string SnapTurnKey = Prefix + "SNAP_TURN";

    /// <summary>Sets the game as the player left it; what they never chose is the default, or what the command line gave.</summary>
    public static void Apply(KeyValueStore store)
    {
        var keptAside = false;
        var sound = ReadInt(store, SoundKey, 0, 1, ref keptAside) is not 0;
        if (SoundManager.Instance is { } manager) manager.SoundMuted = !sound;

        var language = StartupRequest.Language ?? ReadLanguage(store, ref keptAside)
            ?? (StartupRequest.StartInEnglish ? GameLanguage.English : GameLanguage.Polish);
        if (Localization.Language != language)
        {
            Localization.Language = language;
            Localization.RefreshLocalizationObjects();
        }

        var fill = ReadInt(store, FillTimeKey, (int)(GameSettings.MinSelectionSeconds * 1000), (int)(GameSettings.MaxSelectionSeconds * 1000), ref keptAside);
        GameSettings.SelectionSeconds = StartupRequest.FillTime ?? (fill is { } ms ? ms / 1000f : GameSettings.DefaultSelectionSeconds);
        GameSettings.SubtitleSize = StartupRequest.SubtitleSize
            ?? ReadInt(store, SubtitleSizeKey, GameSettings.MinSubtitleSize, GameSettings.MaxSubtitleSize, ref keptAside) ?? GameSettings.DefaultSubtitleSize;
        GameSettings.CaptionsOn = StartupRequest.Captions ?? ReadInt(store, CaptionsKey, 0, 1, ref keptAside) is not 0;
        GameSettings.SnapTurn = StartupRequest.SnapTurn ?? ReadInt(store, SnapTurnKey, 0, 1, ref keptAside) is 1;
        // The value kept aside is on the disk at once, so the next start does not find it again.
        if (keptAside) store.Save();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Settings: sound {(sound ? "on" : "off")}, {(language == GameLanguage.English ? "English" : "Polish")}, the ring fills in {GameSettings.SelectionSeconds:0.0#} s, subtitles at {GameSettings.SubtitleSize} %, captions {(GameSettings.CaptionsOn ? "on" : "off")}, snap turn {(GameSettings.SnapTurn ? "on" : "off")}"));
    }

    public static void RememberSound(KeyValueStore store, bool on)
    {
        store.SetInt(SoundKey, on ? 1 : 0);
        store.Save();
    }

    public static void RememberLanguage(KeyValueStore store, GameLanguage language)
    {
        StartupRequest.Language = null;
        store.SetString(LanguageKey, language == GameLanguage.English ? "en" : "pl");
        store.Save();
    }

    /// <summary>The ring's fill time, at once and for this player from now on; false when it could not be stored.</summary>
    public static bool ChangeFillTime(KeyValueStore store, float seconds)
    {
        GameSettings.SelectionSeconds = seconds;
        StartupRequest.FillTime = null;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Setting: the ring fills in {GameSettings.SelectionSeconds:0.0#} s"));
        return Remember(store, FillTimeKey, (int)MathF.Round(GameSettings.SelectionSeconds * 1000));
    }

    public static bool ChangeSubtitleSize(KeyValueStore store, int percent)
    {
        GameSettings.SubtitleSize = percent;
        StartupRequest.SubtitleSize = null;
        Log.Info($"Setting: subtitles at {GameSettings.SubtitleSize} %");
        return Remember(store, SubtitleSizeKey, GameSettings.SubtitleSize);
    }

    public static bool ChangeCaptions(KeyValueStore store, bool on)
    {
        GameSettings.CaptionsOn = on;
        StartupRequest.Captions = null;
        Log.Info($"Setting: captions {(on ? "on" : "off")}");
        return Remember(store, CaptionsKey, on ? 1 : 0);
    }

    public static bool ChangeSnapTurn(KeyValueStore store, bool on)
    {
        GameSettings.SnapTurn = on;
        StartupRequest.SnapTurn = null;
        Log.Info($"Setting: snap turn {(on ? "on" : "off")}");
        return Remember(store, SnapTurnKey, on ? 1 : 0);
    }

    private static bool Remember(KeyValueStore store, string key, int value)
    {
        store.SetInt(key, value);
        return store.Save();
    }

    /// <summary>The stored whole number, null when there is none; one of another kind or out of range is kept aside.</summary>
    private static int? ReadInt(KeyValueStore store, string key, int min, int max, ref bool keptAside)
    {
        if (!store.HasKey(key)) return null;
        var value = store.GetInt(key, int.MinValue);
        if (value >= min && value <= max) return value;
        KeepAside(store, key, value == int.MinValue ? store.GetString(key) : value.ToString(CultureInfo.InvariantCulture));
        keptAside = true;
        return null;
    }

    private static GameLanguage? ReadLanguage(KeyValueStore store, ref bool keptAside)
    {
        if (!store.HasKey(LanguageKey)) return null;
        var text = store.GetString(LanguageKey, "\0");
        if (text == "en") return GameLanguage.English;
        if (text == "pl") return GameLanguage.Polish;
        KeepAside(store, LanguageKey, text == "\0" ? store.GetInt(LanguageKey).ToString(CultureInfo.InvariantCulture) : text);
        keptAside = true;
        return null;
    }

    private static void KeepAside(KeyValueStore store, string key, string raw)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = key + KeyValueStore.DamagedSuffix + stamp;
        for (var i = 2; store.HasKey(aside); i++) aside = key + KeyValueStore.DamagedSuffix + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        store.SetString(aside, raw);
        store.DeleteKey(key);
        var shown = raw.Length > 40 ? raw[..40] + "…" : raw;
        Log.Warning($"The setting {key} could not be used ('{shown}'); it was kept as '{aside}' and the default is used.");
    }
}
