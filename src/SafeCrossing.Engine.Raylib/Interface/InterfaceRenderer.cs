using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Interface;
using Rl = Raylib_cs.Raylib;
using EngineImage = SafeCrossing.Engine.Interface.Image;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>
/// Draws the flat interface from the engine's finished draw list (made in the Layout phase):
/// screen canvases over the finished 3D picture (or into each eye's viewport), world canvases
/// inside the 3D pass as quads in engine world coordinates. It reads the engine and changes
/// nothing in it. Textures and font atlases are made on first use and kept until disposed.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly SpriteTextureCache _textures = new();
    private readonly FontAtlasCache _fonts = new();
    private readonly TriangleWriter _writer = new();
    private readonly UiMesh _mesh = new();
    private readonly List<(float Distance, CanvasDraw Canvas)> _worldCanvases = [];

    /// <summary>Draws the screen canvases over the whole render target; call after the 3D pass.</summary>
    public void DrawScreenSpace(GameEngine engine, int screenWidth, int screenHeight) => DrawScreenSpace(engine, 0, 0, screenWidth, screenHeight);

    /// <summary>
    /// Draws the screen canvases into a viewport (pixels from the top left of the render target):
    /// the stereo view calls it once per eye. The engine laid them out for the view's size
    /// (<see cref="InterfaceDrawList.ScreenSize"/>) before drawing began.
    /// </summary>
    public void DrawScreenSpace(GameEngine engine, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var list = engine.Interface.DrawList;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rl.BeginScissorMode(x, y, width, height);
        var canvases = list.Canvases;
        for (var i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            if (canvas.Canvas.RenderMode == CanvasRenderMode.ScreenSpace) DrawCanvas(list, canvas, screen: true, new Vector2(x, y), height);
        }
        _writer.End();
        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the world canvases, farthest first, inside the 3D pass (after the opaque scene):
    /// depth-tested against the scene but not writing depth, so an element's layers never fight.
    /// </summary>
    public void DrawWorldSpace(GameEngine engine)
    {
        var list = engine.Interface.DrawList;
        var eye = EyePosition();
        _worldCanvases.Clear();
        var canvases = list.Canvases;
        for (var i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            if (canvas.Canvas.RenderMode == CanvasRenderMode.WorldSpace) _worldCanvases.Add((Vector3.Distance(eye, canvas.Canvas.Transform.Position), canvas));
        }
        if (_worldCanvases.Count == 0) return;
        _worldCanvases.Sort((a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Canvas.Canvas.SortingOrder.CompareTo(b.Canvas.Canvas.SortingOrder));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (_, canvas) in _worldCanvases) DrawCanvas(list, canvas, screen: false, Vector2.Zero, 0);
        _writer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Makes ready what the interface of the loaded scenes will need, hidden parts included, so
    /// nothing is made while it is being shown: every sprite's texture, and a font atlas for each
    /// text's font at the size it is drawn at on screens of the given sizes (world canvases
    /// share one size). Atlases hold every glyph of both languages, so a text's words do not matter.
    /// </summary>
    public void Prepare(GameEngine engine, ReadOnlySpan<Vector2> screenSizes)
    {
        var scales = new float[screenSizes.Length];
        foreach (var canvas in engine.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (canvas.IsDestroyed || !canvas.IsRootCanvas) continue;
            var screen = canvas.RenderMode == CanvasRenderMode.ScreenSpace;
            for (var i = 0; i < scales.Length; i++) scales[i] = Canvas.ScaleFor(screenSizes[i], canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            PrepareTree(canvas.SceneObject, Matrix4x4.Identity, screen, screen ? scales : []);
        }
    }

    private void PrepareTree(Objects.SceneObject o, Matrix4x4 toCanvas, bool screen, ReadOnlySpan<float> scales)
    {
        foreach (var component in o.Components)
        {
            switch (component)
            {
                case EngineImage { Sprite: { } sprite }:
                    _textures.IdOf(sprite.Texture);
                    break;
                case Text text:
                    var font = text.ResolvedFont;
                    if (!screen)
                    {
                        _fonts.ForWorld(font);
                        break;
                    }
                    // As the drawing works it out: the em size through the canvas's scale and the tree's.
                    var treeScale = new Vector2(toCanvas.M11, toCanvas.M12).Length();
                    foreach (var scale in scales) _fonts.ForScreen(font, text.FontSize * (font.Ascender - font.Descender) * treeScale * scale);
                    break;
            }
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            PrepareTree(child.SceneObject, child.LocalMatrix * toCanvas, screen, scales);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }

    /// <summary>The camera's place in the world, from the current view matrix (rlgl keeps it transposed).</summary>
    private static Vector3 EyePosition()
    {
        var view = Matrix4x4.Transpose(Rlgl.GetMatrixModelview());
        return Matrix4x4.Invert(view, out var inverse) ? inverse.Translation : Vector3.Zero;
    }

    private void DrawCanvas(InterfaceDrawList list, in CanvasDraw canvas, bool screen, Vector2 origin, float height)
    {
        var canvasToWorld = canvas.Canvas.Transform.LocalToWorld;
        _writer.BeginCanvas(canvasToWorld, screen, origin, height);
        foreach (var item in list.ItemsOf(canvas))
        {
            if (item.Graphic.DrawnColor.A <= InterfaceDrawList.InvisibleAlpha) continue;
            _writer.SetClip(item.Clip);
            if (_writer.IsClippedAway) continue;
            switch (item.Graphic)
            {
                case EngineImage image:
                    DrawImage(image, item.ToCanvas);
                    break;
                case Text text:
                    DrawText(text, item.ToCanvas, canvasToWorld, screen);
                    break;
            }
        }
    }

    private void DrawImage(EngineImage image, Matrix4x4 toCanvas)
    {
        image.BuildMesh(_mesh);
        if (_mesh.TriangleCount == 0) return;
        _writer.SetTexture(image.Sprite is { } sprite ? _textures.IdOf(sprite.Texture) : Rlgl.GetTextureIdDefault());
        var v = _mesh.Vertices;
        var color = image.DrawnColor;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            _writer.Triangle(Project(v[i].Position, toCanvas), v[i].Uv, Project(v[i + 1].Position, toCanvas), v[i + 1].Uv,
                Project(v[i + 2].Position, toCanvas), v[i + 2].Uv, color);
        }
    }

    private void DrawText(Text text, Matrix4x4 toCanvas, Matrix4x4 canvasToWorld, bool screen)
    {
        var layout = text.GetLayout();
        if (layout.Glyphs.Count == 0) return;
        var font = layout.Font;
        var toWorld = toCanvas * canvasToWorld;
        FontAtlas atlas;
        var snap = false;
        if (screen)
        {
            var pixelsPerUnit = new Vector2(toWorld.M11, toWorld.M12).Length();
            atlas = _fonts.ForScreen(font, layout.FontSize * (font.Ascender - font.Descender) * pixelsPerUnit);
            // Upright text on a screen canvas lands each glyph on whole pixels, so it stays sharp.
            snap = MathF.Abs(toWorld.M12) < 1e-4f && MathF.Abs(toWorld.M21) < 1e-4f;
        }
        else
        {
            atlas = _fonts.ForWorld(font);
        }
        var unitsPerTexel = layout.FontSize / atlas.EmPixels;
        var texture = new Vector2(atlas.Font.Texture.Width, atlas.Font.Texture.Height);
        var color = text.DrawnColor;
        _writer.SetTexture(atlas.TextureId);
        var glyphs = layout.Glyphs;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            if (!atlas.TryGlyph(glyph.Codepoint, out var source, out var offsetX, out var offsetY, out var padding)) continue;
            var left = glyph.Origin.X + (offsetX - padding) * unitsPerTexel;
            var top = glyph.Origin.Y + (atlas.AscentPixels - offsetY + padding) * unitsPerTexel;
            var width = (source.Width + 2 * padding) * unitsPerTexel;
            var height = (source.Height + 2 * padding) * unitsPerTexel;
            var tl = Project(new Vector2(left, top), toCanvas);
            var tr = Project(new Vector2(left + width, top), toCanvas);
            var br = Project(new Vector2(left + width, top - height), toCanvas);
            var bl = Project(new Vector2(left, top - height), toCanvas);
            if (snap)
            {
                var shift = _writer.SnapToPixel(tl);
                tl += shift;
                tr += shift;
                br += shift;
                bl += shift;
            }
            var uvTl = new Vector2(source.X - padding, source.Y - padding) / texture;
            var uvBr = new Vector2(source.X + source.Width + padding, source.Y + source.Height + padding) / texture;
            var uvTr = new Vector2(uvBr.X, uvTl.Y);
            var uvBl = new Vector2(uvTl.X, uvBr.Y);
            _writer.Triangle(tl, uvTl, bl, uvBl, br, uvBr, color);
            _writer.Triangle(tl, uvTl, br, uvBr, tr, uvTr, color);
        }
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 toCanvas)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), toCanvas);
        return new Vector2(p.X, p.Y);
    }
}
