/*
 * Pairs a Polish and an English material, chosen by the inherited GetValue.
 */
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Ui;

public sealed class LocalizationMaterial : LocalizationObject<Material>;
