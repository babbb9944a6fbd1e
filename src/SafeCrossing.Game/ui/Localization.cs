using SafeCrossing.Engine;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Game.Ui;

/// <summary>The current language (Polish at every start, never stored) and the refresh of shown texts.</summary>
public static class Localization
{
    public static GameLanguage language = GameLanguage.Polish;

    public static GameLanguage Language
    {
        get => language;
        set
        {
            language = value;
            RefreshLocalizationObjects();
        }
    }

    /// <summary>Polish when the system speaks Polish, English for every other language.</summary>
    public static GameLanguage DefaultSystemLanguage =>
        SystemLanguage.IsPolish(SafeCrossing.Engine.GameEngine.Current.Display.SystemLanguage) ? GameLanguage.Polish : GameLanguage.English;

    public static void RefreshLocalizationObjects()
    {
        if (!SafeCrossing.Engine.GameEngine.HasCurrent) return;
        foreach (var refresher in SafeCrossing.Engine.GameEngine.Current.FindObjectsOfType<ILocalizationRefresh>())
        {
            refresher.RefreshLocalization();
        }
    }

    internal static void ResetClassWideState() => language = GameLanguage.Polish;
}
