using System.Numerics;

namespace SafeCrossing.Engine.Interface;

/// <summary>One character placed by the layout: the pen position on its baseline, in the text element's units.</summary>
public readonly record struct PositionedGlyph(int Codepoint, Vector2 Origin, int Line);
