using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Coloured 3D segments that the backend draws after the scene, on top of it, when there are
/// any: views for content authors (paths, zones). Whoever fills the list clears it; the list
/// keeps its capacity, so refilling it every frame allocates nothing once it has grown.
/// </summary>
public sealed class DebugLines
{
    private DebugLine[] _lines = [];

    public int Count { get; private set; }

    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, Count);

    public void Add(Vector3 from, Vector3 to, Color color)
    {
        if (Count == _lines.Length) Array.Resize(ref _lines, Math.Max(256, _lines.Length * 2));
        _lines[Count++] = new DebugLine(from, to, color);
    }

    public void Clear() => Count = 0;
}
