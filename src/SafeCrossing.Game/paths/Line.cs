using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>Two points set in a scene; nothing reads them.</summary>
public sealed class Line : Component
{
    public Vector3 p0;
    public Vector3 p1;
}
