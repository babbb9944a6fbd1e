/*
 * Pairs a Polish and an English text, chosen by the inherited GetValue.
 */
namespace SafeCrossing.Game.Ui;

public sealed class LocalizationString : LocalizationObject<string>;
