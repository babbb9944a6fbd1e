using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Interface;

/// <summary>A corner of an interface triangle: position in the element's own units, texture coordinate (0,0 = top left of the texture), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
