/*
 * Pairs a Polish and an English sprite, chosen by the inherited GetValue.
 */
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Game.Ui;

public sealed class LocalizationSprite : LocalizationObject<Sprite>;
