namespace SafeCrossing.Game.Ui;

/// <summary>Shows language-dependent content and follows a change of language at once.</summary>
public interface ILocalizationRefresh
{
    void RefreshLocalization();
}
