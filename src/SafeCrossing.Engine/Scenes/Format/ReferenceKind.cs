/*
 * Tells ReferenceRecipe whether to return an object, transform or component.
 */
namespace SafeCrossing.Engine.Scenes.Format;

internal enum ReferenceKind
{
    Object,
    Transform,
    Component,
}
