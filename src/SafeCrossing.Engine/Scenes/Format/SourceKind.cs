/*
 * Tells which JSON form a SourceNode holds; true and false share Bool.
 */
namespace SafeCrossing.Engine.Scenes.Format;

internal enum SourceKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}
