/*
 * Numbers the languages; Polish, being 0, is the enum's default value.
 */
namespace SafeCrossing.Game.Ui;

public enum GameLanguage
{
    Polish = 0,
    English = 1,
}
