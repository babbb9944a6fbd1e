using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>Flat polygons for extrusions: tidied into an anticlockwise ring, then cut into triangles.</summary>
public static class Outline
{
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// The outline without repeated corners, turned anticlockwise; refuses fewer than three
    /// corners, no area, and edges that cross.
    /// </summary>
    public static List<Vector2> Clean(IReadOnlyList<Vector2> outline)
    {
        var points = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("An outline's corners must be finite numbers.");
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > Epsilon) points.Add(p);
        }
        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= Epsilon) points.RemoveAt(points.Count - 1);
        if (points.Count < 3) throw new ArgumentException("An outline needs three or more different corners.");
        for (var i = 0; i < points.Count; i++)
        {
            for (var j = i + 1; j < points.Count; j++)
            {
                // Neighbouring edges share a corner; every other pair must stay apart.
                if (j == i + 1 || (i == 0 && j == points.Count - 1)) continue;
                if (SegmentsMeet(points[i], points[(i + 1) % points.Count], points[j], points[(j + 1) % points.Count]))
                {
                    throw new ArgumentException($"The outline's edges {i} and {j} cross.");
                }
            }
        }
        var area = SignedArea(points);
        if (MathF.Abs(area) < Epsilon) throw new ArgumentException("An outline needs an area.");
        if (area < 0) points.Reverse();
        return points;
    }

    /// <summary>The area of the ring, positive when it runs anticlockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var (p, q) = (points[i], points[(i + 1) % points.Count]);
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>Ear clipping of an anticlockwise ring that does not cross itself: n - 2 triangles, anticlockwise.</summary>
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> ring)
    {
        var left = Enumerable.Range(0, ring.Count).ToList();
        var triangles = new List<(int, int, int)>(ring.Count - 2);
        while (left.Count > 3)
        {
            var cut = false;
            for (var i = 0; i < left.Count && !cut; i++)
            {
                var (a, b, c) = (left[(i + left.Count - 1) % left.Count], left[i], left[(i + 1) % left.Count]);
                if (Cross(ring[a], ring[b], ring[c]) <= Epsilon) continue; // a reflex or flat corner is no ear
                var empty = true;
                foreach (var o in left)
                {
                    if (o == a || o == b || o == c) continue;
                    if (Inside(ring[o], ring[a], ring[b], ring[c])) { empty = false; break; }
                }
                if (!empty) continue;
                triangles.Add((a, b, c));
                left.RemoveAt(i);
                cut = true;
            }
            // A flat corner (three corners in a line) is never an ear: drop the one left.
            if (!cut) left.RemoveAt(FlattestCorner(ring, left));
        }
        if (Cross(ring[left[0]], ring[left[1]], ring[left[2]]) > Epsilon) triangles.Add((left[0], left[1], left[2]));
        return triangles;
    }

    private static int FlattestCorner(IReadOnlyList<Vector2> ring, List<int> left)
    {
        var best = 0;
        var least = float.PositiveInfinity;
        for (var i = 0; i < left.Count; i++)
        {
            var cross = MathF.Abs(Cross(ring[left[(i + left.Count - 1) % left.Count]], ring[left[i]], ring[left[(i + 1) % left.Count]]));
            if (cross < least) (least, best) = (cross, i);
        }
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= -Epsilon && Cross(b, c, p) >= -Epsilon && Cross(c, a, p) >= -Epsilon;

    private static bool SegmentsMeet(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        float d1 = Cross(r, s, p), d2 = Cross(r, s, q), d3 = Cross(p, q, r), d4 = Cross(p, q, s);
        if (((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon)) &&
            ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon))) return true;
        // Touching: a corner of one edge lies on the other.
        return (MathF.Abs(d1) <= Epsilon && OnSegment(p, r, s)) || (MathF.Abs(d2) <= Epsilon && OnSegment(q, r, s))
            || (MathF.Abs(d3) <= Epsilon && OnSegment(r, p, q)) || (MathF.Abs(d4) <= Epsilon && OnSegment(s, p, q));
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b) =>
        p.X >= MathF.Min(a.X, b.X) - Epsilon && p.X <= MathF.Max(a.X, b.X) + Epsilon &&
        p.Y >= MathF.Min(a.Y, b.Y) - Epsilon && p.Y <= MathF.Max(a.Y, b.Y) + Epsilon;
}
