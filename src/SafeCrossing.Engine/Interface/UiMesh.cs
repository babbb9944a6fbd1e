using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Interface;

/// <summary>A list of triangles, three vertices each, that an image builds for drawing.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = [];

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public int TriangleCount => _vertices.Count / 3;

    public void Clear() => _vertices.Clear();

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>An axis-aligned quad; <paramref name="uvTopLeft"/> maps to the rectangle's top left corner.</summary>
    public void AddQuad(Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tl = new UiVertex(new Vector2(rect.X, rect.YMax), uvTopLeft, color);
        var tr = new UiVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uvBottomRight.X, uvTopLeft.Y), color);
        var br = new UiVertex(new Vector2(rect.XMax, rect.Y), uvBottomRight, color);
        var bl = new UiVertex(new Vector2(rect.X, rect.Y), new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
        AddTriangle(tl, bl, br);
        AddTriangle(tl, br, tr);
    }

    /// <summary>Sum of the triangles' areas, in the element's units squared.</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i + 2 < _vertices.Count; i += 3)
        {
            var a = _vertices[i].Position;
            var b = _vertices[i + 1].Position;
            var c = _vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
