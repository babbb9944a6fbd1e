using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>A coloured segment in world coordinates, drawn over the scene.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
