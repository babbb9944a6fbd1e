/*
 * Renders real interface canvases in a hidden window and reads pixels back to check layout,
 * blending, clipping and filling. BuildScreen and BuildBoard create the objects through Element;
 * the engine is stepped to lay them out, then InterfaceRenderer draws them over a known sky
 * colour. Expected colours are worked out with Blend and compared by AssertNear, while text is
 * checked by counting bright pixels. The probe positions are pixels in a 1280 by 720 picture, so
 * they must change together with the layout numbers in the builders.
 */
using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Raylib.Interface;
using EngineColor = SafeCrossing.Engine.Maths.Color;
using EngineImage = SafeCrossing.Engine.Interface.Image;
using Rl = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Tests.Interface;

/// <summary>
/// Draws a screen canvas and a world canvas in a real window and checks the picture by regions.
/// Needs a display (run under xvfb-run); without one there is nothing to draw on and it returns.
/// The picture is kept as interface-look.png beside the test binaries.
/// </summary>
[Collection("Window")]
public class InterfaceLookTests
{
    /// <summary>
    /// These colours are used both to build the canvases and to work out the expected pixels, so a
    /// change here keeps the two in step.
    /// </summary>
    private static readonly EngineColor Panel = new(0.11f, 0.16f, 0.27f, 0.94f);
    private static readonly EngineColor Yellow = new(0.98f, 0.78f, 0.15f);
    private static readonly EngineColor RingColor = new(0.2f, 0.85f, 0.45f);
    private static readonly Raylib_cs.Color Sky = new(140, 190, 235, 255);

    [Fact]
    public void Panels_texts_buttons_a_list_and_a_half_ring_draw_where_they_are_laid_out()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;

        var engine = new GameEngine(new EngineOptions { ContentRoot = ContentRoot() });
        BuildScreen(engine);
        BuildBoard(engine);
        engine.Step(1f / 60);

        // Raylib reads the flags when the window is created, so they must be set before
        // InitWindow.
        Rl.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "interface look");
        try
        {
            using var renderer = new InterfaceRenderer();
            Raylib_cs.Image shot = default;
            for (var frame = 0; frame < 3; frame++)
            {
                engine.Step(1f / 60);
                Rl.BeginDrawing();
                Rl.ClearBackground(Sky);
                // The eye stands at height 1.6 and looks along positive z, towards the board at z
                // 4.
                var camera = new Camera3D(Vector3.Zero with { Y = 1.6f }, new Vector3(0, 1.6f, 1), Vector3.UnitY, 60, CameraProjection.Perspective);
                Rl.BeginMode3D(camera);
                Rlgl.Scalef(-1, 1, 1); // the engine's world is left-handed
                renderer.DrawWorldSpace(engine);
                Rl.EndMode3D();
                renderer.DrawScreenSpace(engine, Rl.GetScreenWidth(), Rl.GetScreenHeight());
                // Raylib queues its drawing. The queue is flushed here so that the picture read
                // back contains the interface, and it is read before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                if (frame == 2) shot = Rl.LoadImageFromScreen();
                Rl.EndDrawing();
            }
            var path = Path.Combine(AppContext.BaseDirectory, "interface-look.png");
            Rl.ExportImage(shot, path);
            try
            {
                // This point lies on bare panel, below the body text, which ends at y 280, and
                // above the buttons, which start at 410.
                AssertNear(Blend(Panel, Sky), Rl.GetImageColor(shot, 60, 300), "panel");
                // The button covers x 80 to 320 and y 410 to 490. The point stays left of the
                // centred label.
                AssertNear(Yellow, Rl.GetImageColor(shot, 120, 470), "button");
                // The ring is 120 wide and centred at 580, 340, so a point 53 from its centre
                // falls inside the band. Probing both sides shows that half a fill covers the
                // right side only.
                AssertNear(RingColor, Rl.GetImageColor(shot, 580 + 53, 340), "right half of the ring");
                AssertNear(Blend(new EngineColor(1, 1, 1, 0.15f), Blend(Panel, Sky)), Rl.GetImageColor(shot, 580 - 53, 340), "left half of the ring, not filled");
                // The upper limit matters too: the region has 57600 pixels, so a solid bright
                // block in place of letters would fail.
                Assert.InRange(CountBright(shot, 40, 60, 760, 140), 800, 30000);   // the title's letters
                Assert.InRange(CountBright(shot, 40, 530, 600, 670), 800, 30000);  // the list inside its window
                // The list's window begins at y 525, so any bright pixel in this strip is text
                // that escaped the clipping.
                Assert.Equal(0, CountBright(shot, 40, 500, 600, 524));             // and nothing of it above
                AssertNear(Sky, Rl.GetImageColor(shot, 1270, 10), "sky");
                Assert.InRange(CountBright(shot, 860, 180, 1270, 560), 200, 200000); // the world board's letters
            }
            finally
            {
                Rl.UnloadImage(shot);
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    [Fact]
    public void The_screen_layer_lays_out_for_each_eye_viewport()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;

        var engine = new GameEngine(new EngineOptions { ContentRoot = ContentRoot() });
        // Fade stretches over the whole canvas and Mark is a 100 by 100 square in its middle, so
        // one shows the size of the layout and the other its centre.
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        var fade = Element(engine, "Fade", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<EngineImage>();
        fade.Color = new EngineColor(0, 0, 0, 0.5f);
        var mark = Element(engine, "Mark", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero).SceneObject.AddComponent<EngineImage>();
        mark.Color = Yellow;

        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "interface eyes");
        try
        {
            using var renderer = new InterfaceRenderer();
            // The host says how big an eye's picture is before the frame; the engine lays out for it.
            engine.Interface.ScreenSize = new Vector2(640, 720);
            engine.Step(1f / 60);
            Rl.BeginDrawing();
            Rl.ClearBackground(Sky);
            // The same layout is drawn twice, shifted by the width of one eye. The size check
            // below proves that drawing left the engine's screen size as it was set.
            renderer.DrawScreenSpace(engine, 0, 0, 640, 720);
            renderer.DrawScreenSpace(engine, 640, 0, 640, 720);
            Rlgl.DrawRenderBatchActive();
            var shot = Rl.LoadImageFromScreen();
            Rl.EndDrawing();
            try
            {
                Assert.Equal(new Vector2(640, 720), engine.Interface.ScreenSize);
                foreach (var eye in new[] { 0, 640 })
                {
                    AssertNear(Yellow, Rl.GetImageColor(shot, eye + 320, 360), $"mark of the eye at {eye}");
                    // The mark reaches 50 from the centre at y 360, so y 250 lies clear of it and
                    // shows only the fade over the sky.
                    AssertNear(Blend(fade.Color, Sky), Rl.GetImageColor(shot, eye + 320, 250), $"fade of the eye at {eye}");
                    AssertNear(Blend(fade.Color, Sky), Rl.GetImageColor(shot, eye + 5, 5), $"corner of the eye at {eye}");
                }
            }
            finally
            {
                Rl.UnloadImage(shot);
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>
    /// Lays out a panel 760 wide from x 20 to 780, with a margin of 20 above and below. Child
    /// positions count upwards from the panel's bottom edge when anchored there, while picture rows
    /// count downwards: a button at 250 is centred at row 720 - 20 - 250 = 450.
    /// </summary>
    private static void BuildScreen(GameEngine engine)
    {
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        var rounded = SpriteShapes.RoundedRectangle(64, 64, 20);
        var panel = Element(engine, "Panel", canvas.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(760, -40), new Vector2(400, 0));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        var panelImage = panel.SceneObject.AddComponent<EngineImage>();
        panelImage.Sprite = rounded;
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = Panel;

        var title = Element(engine, "Title", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 100), new Vector2(0, -80));
        var titleText = title.SceneObject.AddComponent<Text>();
        // The Polish letters and the dash lie outside ASCII, so the text needs glyphs beyond the
        // basic set.
        titleText.Value = "Zażółć gęślą jaźń — Przejazd kolejowy";
        titleText.FontSize = 36;
        titleText.Font = engine.Content.Load<SafeCrossing.Engine.Interface.Font>("fonts/DejaVuSans-Bold.ttf");
        titleText.Alignment = TextAlignment.MiddleLeft;

        var body = Element(engine, "Body", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 120), new Vector2(0, -200));
        var bodyText = body.SceneObject.AddComponent<Text>();
        bodyText.Value = "Zanim przejdziesz przez tory, zatrzymaj się, spójrz w lewo i w prawo, i posłuchaj. "
            + "Gdy migają światła albo opuszczają się rogatki, czekaj. ĄĆĘŁŃÓŚŹŻ ąćęłńóśźż";
        bodyText.FontSize = 22;
        bodyText.LineSpacing = 1.15f;
        bodyText.Color = new EngineColor(0.9f, 0.93f, 1f);

        var button = Element(engine, "Start", panel.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(240, 80), new Vector2(180, 250));
        var buttonImage = button.SceneObject.AddComponent<EngineImage>();
        buttonImage.Sprite = rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Yellow;
        button.SceneObject.AddComponent<Button>();
        var label = Element(engine, "Label", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.SceneObject.AddComponent<Text>();
        labelText.Value = "Graj";
        labelText.FontSize = 34;
        labelText.Alignment = TextAlignment.MiddleCenter;
        labelText.Color = new EngineColor(0.12f, 0.12f, 0.16f);

        var disabled = Element(engine, "Locked", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 80), new Vector2(420, 250));
        var disabledImage = disabled.SceneObject.AddComponent<EngineImage>();
        disabledImage.Sprite = rounded;
        disabledImage.Type = ImageType.Sliced;
        disabledImage.Color = Yellow;
        disabled.SceneObject.AddComponent<Button>().Interactable = false;
        var lockedLabel = Element(engine, "Label", disabled.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        lockedLabel.Value = "Zablokowane";
        lockedLabel.FontSize = 24;
        lockedLabel.Alignment = TextAlignment.MiddleCenter;
        lockedLabel.Color = new EngineColor(0.12f, 0.12f, 0.16f);

        // A scroll view: the list runs past its window and is clipped at its edges.
        var window = Element(engine, "List", panel.Transform, Vector2.Zero, new Vector2(1, 0), new Vector2(-40, 150), new Vector2(0, 100));
        var windowImage = window.SceneObject.AddComponent<EngineImage>();
        windowImage.Color = new EngineColor(0, 0, 0, 0.25f);
        var scroll = window.SceneObject.AddComponent<ScrollView>();
        // The content is 400 tall in a window of 150, so it must scroll. Anchors and pivot at the
        // top edge make position zero hang it from the window's top.
        var content = Element(engine, "Content", window.Transform, new Vector2(0, 1), Vector2.One, new Vector2(0, 400), Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var lines = content.SceneObject.AddComponent<Text>();
        lines.Value = string.Join("\n", Enumerable.Range(1, 12).Select(i => $"{i}. Wieś, przedmieście, miasto, pole, las"));
        lines.FontSize = 26;
        scroll.VerticalNormalizedPosition = 0.55f;

        var ring = Element(engine, "Ring", panel.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(120, 120), new Vector2(560, 360));
        var ringBack = ring.SceneObject.AddComponent<EngineImage>();
        ringBack.Sprite = SpriteShapes.Ring(128, 14);
        ringBack.Color = new EngineColor(1, 1, 1, 0.15f);
        // Stretched over the ring and given the same sprite, so the filled part covers the faint
        // one exactly.
        var fill = Element(engine, "Fill", ring.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<EngineImage>();
        fillImage.Sprite = ringBack.Sprite;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.5f;
        fillImage.Color = RingColor;
    }

    /// <summary>
    /// A canvas of 600 by 300 units scaled by 0.004 becomes a board of 2.4 by 1.2 in the world,
    /// turned by 25 degrees.
    /// </summary>
    private static void BuildBoard(GameEngine engine)
    {
        var board = new SceneObject(engine, "Board").AddComponent<Canvas>();
        board.RenderMode = CanvasRenderMode.WorldSpace;
        board.Layout.SizeDelta = new Vector2(600, 300);
        board.Transform.Position = new Vector3(1.9f, 1.6f, 4f);
        board.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        board.Transform.LocalScale = new Vector3(0.004f);
        var back = Element(engine, "Back", board.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var backImage = back.SceneObject.AddComponent<EngineImage>();
        backImage.Sprite = SpriteShapes.RoundedRectangle(64, 64, 16);
        backImage.Type = ImageType.Sliced;
        backImage.Color = new EngineColor(0.85f, 0.1f, 0.12f);
        var text = Element(engine, "Text", board.Transform, Vector2.Zero, Vector2.One, new Vector2(-40, -40), Vector2.Zero);
        var t = text.SceneObject.AddComponent<Text>();
        t.Value = "UWAGA!\nPociąg";
        t.FontSize = 80;
        t.Alignment = TextAlignment.MiddleCenter;
    }

    /// <summary>
    /// Makes a child whose pivot is its centre, so position is the offset of that centre from the
    /// anchors. With equal anchors sizeDelta is the size itself; with spread anchors it is added to
    /// the span, so -40 leaves 20 free on each side.
    /// </summary>
    private static RectLayout Element(GameEngine engine, string name, SafeCrossing.Engine.Objects.Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position)
    {
        var layout = new SceneObject(engine, name, parent).AddComponent<RectLayout>();
        layout.AnchorMin = anchorMin;
        layout.AnchorMax = anchorMax;
        layout.Pivot = anchorMin == anchorMax ? new Vector2(0.5f) : new Vector2(0.5f);
        layout.SizeDelta = sizeDelta;
        layout.AnchoredPosition = position;
        return layout;
    }

    /// <summary>
    /// Ordinary alpha blending over an opaque colour. For the panel's red over the sky: 0.11 * 255
    /// * 0.94 + 140 * 0.06 = 34.8, rounded to 35.
    /// </summary>
    private static Raylib_cs.Color Blend(EngineColor over, Raylib_cs.Color under)
    {
        byte Mix(float top, byte bottom) => (byte)MathF.Round(top * 255 * over.A + bottom * (1 - over.A));
        return new Raylib_cs.Color(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)255);
    }

    /// <summary>
    /// Drops the expected alpha, so a see-through colour must go through Blend first.
    /// </summary>
    private static void AssertNear(EngineColor expected, Raylib_cs.Color actual, string what) =>
        AssertNear(new Raylib_cs.Color((byte)(expected.R * 255), (byte)(expected.G * 255), (byte)(expected.B * 255), (byte)255), actual, what);

    private static void AssertNear(Raylib_cs.Color expected, Raylib_cs.Color actual, string what)
    {
        // The three channel differences are added up, so the limit of 24 allows 8 in each channel
        // or 24 in one. That leaves room for rounding and smoothing.
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 24, $"{what}: expected about {expected.R},{expected.G},{expected.B}, got {actual.R},{actual.G},{actual.B}");
    }

    /// <summary>
    /// Counts near-white pixels, with x1 and y1 excluded. All three channels must pass 220, so the
    /// yellow button, with a blue of about 38, and the sky, with a red of 140, do not count.
    /// </summary>
    private static int CountBright(Raylib_cs.Image image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = Rl.GetImageColor(image, x, y);
                if (c.R > 220 && c.G > 220 && c.B > 220) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Searches upwards from the test binaries and accepts a content folder only if it holds the
    /// engine's default font, which text without a font of its own needs.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, InterfaceSystem.DefaultFontPath))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above the test binaries.");
    }
}
