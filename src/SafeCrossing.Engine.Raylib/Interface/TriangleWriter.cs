using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Interface;
using EngineColor = SafeCrossing.Engine.Maths.Color;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>
/// Sends interface triangles to rlgl: clipped in canvas units against the current mask
/// rectangle, then mapped to screen pixels (screen canvases) or to engine world coordinates
/// (world canvases). Consecutive triangles with one texture share a batch. Triangles go to
/// rlgl as quads whose last corner repeats: quads are the batch's native primitive, and its
/// bookkeeping keeps them aligned across texture changes.
/// </summary>
internal sealed class TriangleWriter
{
    private const int MaxClipped = 8;

    private Matrix4x4 _canvasToWorld;
    private bool _screen;
    private Vector2 _viewportOrigin;
    private float _viewportHeight;
    private float _pixelsPerUnit = 1f;
    private Rect? _clip;
    private uint _texture;
    private bool _open;

    private readonly record struct Corner(Vector2 Position, Vector2 Uv);

    /// <param name="screen">Screen canvases map to pixels of a viewport; world canvases to world coordinates.</param>
    public void BeginCanvas(Matrix4x4 canvasToWorld, bool screen, Vector2 viewportOrigin, float viewportHeight)
    {
        _canvasToWorld = canvasToWorld;
        _screen = screen;
        _viewportOrigin = viewportOrigin;
        _viewportHeight = viewportHeight;
        _pixelsPerUnit = new Vector2(canvasToWorld.M11, canvasToWorld.M12).Length();
        _clip = null;
    }

    public void SetClip(Rect? clip) => _clip = clip;

    public bool IsClippedAway => _clip is { IsEmpty: true };

    public void SetTexture(uint id)
    {
        if (_open && id == _texture) return;
        End();
        // Begin first: starting a new kind of primitive resets the batch's texture to the default one.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(id);
        _texture = id;
        _open = true;
    }

    public void End()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    /// <summary>The move, in canvas units, that puts a screen canvas point on a whole pixel.</summary>
    public Vector2 SnapToPixel(Vector2 canvasPoint)
    {
        if (!_screen || _pixelsPerUnit <= 0) return Vector2.Zero;
        var p = Map(canvasPoint);
        var pixel = new Vector2(p.X, p.Y);
        var rounded = new Vector2(MathF.Round(pixel.X), MathF.Round(pixel.Y));
        var delta = rounded - pixel;
        return new Vector2(delta.X, -delta.Y) / _pixelsPerUnit;
    }

    /// <summary>A triangle in canvas units.</summary>
    public void Triangle(Vector2 a, Vector2 aUv, Vector2 b, Vector2 bUv, Vector2 c, Vector2 cUv, EngineColor color)
    {
        Span<Corner> polygon = stackalloc Corner[MaxClipped];
        polygon[0] = new Corner(a, aUv);
        polygon[1] = new Corner(b, bUv);
        polygon[2] = new Corner(c, cUv);
        var count = 3;
        if (_clip is { } clip)
        {
            var min = Vector2.Min(Vector2.Min(a, b), c);
            var max = Vector2.Max(Vector2.Max(a, b), c);
            if (max.X < clip.X || min.X > clip.XMax || max.Y < clip.Y || min.Y > clip.YMax) return;
            if (min.X < clip.X || max.X > clip.XMax || min.Y < clip.Y || max.Y > clip.YMax)
            {
                Span<Corner> scratch = stackalloc Corner[MaxClipped];
                count = ClipAgainst(polygon, count, scratch, 0, clip.X, keepAbove: true);
                count = ClipAgainst(scratch, count, polygon, 0, clip.XMax, keepAbove: false);
                count = ClipAgainst(polygon, count, scratch, 1, clip.Y, keepAbove: true);
                count = ClipAgainst(scratch, count, polygon, 1, clip.YMax, keepAbove: false);
                if (count < 3) return;
            }
        }
        Rlgl.CheckRenderBatchLimit((count - 2) * 4);
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var bl = ToByte(color.B);
        var al = ToByte(color.A);
        for (var i = 1; i + 1 < count; i++)
        {
            Emit(polygon[0], r, g, bl, al);
            Emit(polygon[i], r, g, bl, al);
            Emit(polygon[i + 1], r, g, bl, al);
            Emit(polygon[i + 1], r, g, bl, al);
        }
    }

    private void Emit(Corner corner, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(corner.Uv.X, corner.Uv.Y);
        var p = Map(corner.Position);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private Vector3 Map(Vector2 canvasPoint)
    {
        var world = Vector3.Transform(new Vector3(canvasPoint, 0f), _canvasToWorld);
        return _screen ? new Vector3(_viewportOrigin.X + world.X, _viewportOrigin.Y + _viewportHeight - world.Y, 0f) : world;
    }

    /// <summary>One edge of Sutherland–Hodgman: keeps the part of a convex polygon on one side of a line along an axis.</summary>
    private static int ClipAgainst(Span<Corner> input, int count, Span<Corner> output, int axis, float edge, bool keepAbove)
    {
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            var c = axis == 0 ? current.Position.X : current.Position.Y;
            var n = axis == 0 ? next.Position.X : next.Position.Y;
            var currentIn = keepAbove ? c >= edge : c <= edge;
            var nextIn = keepAbove ? n >= edge : n <= edge;
            if (currentIn && written < MaxClipped) output[written++] = current;
            if (currentIn != nextIn && written < MaxClipped)
            {
                var t = (edge - c) / (n - c);
                output[written++] = new Corner(Vector2.Lerp(current.Position, next.Position, t), Vector2.Lerp(current.Uv, next.Uv, t));
            }
        }
        return written;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
