/*
 * Tells which property of a SourceNode carries its value, if any.
 */
namespace SafeCrossing.Engine.Content;

internal enum SourceKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}
