namespace SafeCrossing.Game.Ui;

/// <summary>A content asset with one value per language; hands out the current language's.</summary>
public abstract class LocalizationObject<T>
{
    public T valueEN = default!;
    public T valuePL = default!;

    public T GetValue => Localization.language == GameLanguage.Polish ? valuePL : valueEN;
}
