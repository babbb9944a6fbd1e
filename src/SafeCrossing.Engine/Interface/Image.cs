using System.Numerics;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Draws a sprite (or, without one, a plain coloured rectangle) over its rectangle: whole,
/// in nine slices, or partly filled by a sweep or a bar.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The radial sweep turns clockwise (seen on screen); false turns it the other way.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sprite pixels per canvas unit for sliced borders; larger values make the borders thinner.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = value > 0 ? value : 1f;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectLayout.SetSize(Sprite.Size / _pixelsPerUnitMultiplier);
    }

    /// <summary>Builds the triangles to draw, in the element's units, coloured with <see cref="Graphic.DrawnColor"/>.</summary>
    public void BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        var rect = RectLayout.Rect;
        if (rect.IsEmpty) return;
        var color = DrawnColor;
        var uvTopLeft = Sprite?.UvTopLeft ?? Vector2.Zero;
        var uvBottomRight = Sprite?.UvBottomRight ?? Vector2.One;
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Size);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                BuildSliced(mesh, rect, Sprite, color);
                break;
            case ImageType.Filled:
                BuildFilled(mesh, rect, uvTopLeft, uvBottomRight, color);
                break;
            default:
                mesh.AddQuad(rect, uvTopLeft, uvBottomRight, color);
                break;
        }
    }

    private Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return rect;
        var aspect = spriteSize.X / spriteSize.Y;
        var pivot = RectLayout.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
        }
        var height = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
    }

    private void BuildSliced(UiMesh mesh, Rect rect, Sprite sprite, Maths.Color color)
    {
        var border = sprite.Border / _pixelsPerUnitMultiplier; // left, bottom, right, top
        // Borders wider than the rectangle shrink together, so the corners never overlap.
        var horizontal = border.X + border.Z;
        var vertical = border.Y + border.W;
        var kx = horizontal > rect.Width ? rect.Width / horizontal : 1f;
        var ky = vertical > rect.Height ? rect.Height / vertical : 1f;
        Span<float> xs = [rect.X, rect.X + border.X * kx, rect.XMax - border.Z * kx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y * ky, rect.YMax - border.W * ky, rect.YMax];
        var tl = sprite.UvTopLeft;
        var br = sprite.UvBottomRight;
        var texture = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        Span<float> us = [tl.X, tl.X + sprite.Border.X / texture.X, br.X - sprite.Border.Z / texture.X, br.X];
        Span<float> vs = [br.Y, br.Y - sprite.Border.Y / texture.Y, tl.Y + sprite.Border.W / texture.Y, tl.Y]; // bottom to top
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var piece = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                mesh.AddQuad(piece, new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), color);
            }
        }
    }

    private void BuildFilled(UiMesh mesh, Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Maths.Color color)
    {
        if (_fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                mesh.AddQuad(rect with { Width = rect.Width * _fillAmount }, uvTopLeft,
                    uvBottomRight with { X = uvTopLeft.X + (uvBottomRight.X - uvTopLeft.X) * _fillAmount }, color);
                break;
            case FillMethod.Vertical:
                mesh.AddQuad(rect with { Height = rect.Height * _fillAmount },
                    uvTopLeft with { Y = uvBottomRight.Y + (uvTopLeft.Y - uvBottomRight.Y) * _fillAmount }, uvBottomRight, color);
                break;
            default:
                BuildRadial(mesh, rect, uvTopLeft, uvBottomRight, color);
                break;
        }
    }

    /// <summary>A fan from the centre to the rectangle's edge, from the top round by the fill; the sprite masks it into a ring or a dial.</summary>
    private void BuildRadial(UiMesh mesh, Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Maths.Color color)
    {
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        var end = _fillAmount * MathF.Tau;
        var cornerAngle = MathF.Atan2(half.X, half.Y);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        var side = FillClockwise ? 1f : -1f;

        UiVertex At(float angle)
        {
            var direction = new Vector2(MathF.Sin(angle) * side, MathF.Cos(angle));
            var reach = float.PositiveInfinity;
            if (MathF.Abs(direction.X) > 1e-6f) reach = half.X / MathF.Abs(direction.X);
            if (MathF.Abs(direction.Y) > 1e-6f) reach = MathF.Min(reach, half.Y / MathF.Abs(direction.Y));
            return Vertex(centre + direction * reach);
        }

        UiVertex Vertex(Vector2 p)
        {
            var f = (p - rect.Min) / rect.Size;
            var uv = new Vector2(uvTopLeft.X + (uvBottomRight.X - uvTopLeft.X) * f.X, uvBottomRight.Y + (uvTopLeft.Y - uvBottomRight.Y) * f.Y);
            return new UiVertex(p, uv, color);
        }

        var middle = Vertex(centre);
        var previous = At(0f);
        foreach (var corner in corners)
        {
            if (corner >= end) break;
            var next = At(corner);
            mesh.AddTriangle(middle, previous, next);
            previous = next;
        }
        mesh.AddTriangle(middle, previous, At(end));
    }
}
