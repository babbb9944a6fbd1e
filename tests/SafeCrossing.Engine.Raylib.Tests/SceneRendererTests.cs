/*
 * Checks what the scene renderer puts on screen and how many draw calls and static rebuilds it
 * spends on it. Each test builds an engine with a camera and unlit objects, runs a DesktopHost
 * until its screenshot is due, and compares pixels with the expected colours. Changes made during
 * a run go through FrameFinished, which comes after a frame is drawn, so they show from the next
 * frame on. Screenshots go to a temp folder that Dispose removes.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests : IDisposable
{
    // A 2x2 PNG: red, green on the top row; red, red below.
    private const string TinyPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAF0lEQVQI1wXBAQEAAACCIPo/2kAkLYIDQdkF/O6vr4sAAAAASUVORK5CYII=";

    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each test a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sc-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that failed before any
        // screenshot was written does not fail a second time here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The camera keeps its default pose, so the tests place their objects at positive Z to have
    /// them in view. The solid black background keeps a missed object from passing for a coloured
    /// one.
    /// </summary>
    private static RenderCamera LookingForward(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Camera") { Tag = RenderCamera.MainCameraTag }.AddComponent<RenderCamera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.ClearColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// Unlit materials let a pixel be compared directly with the material's colour. Each call makes
    /// a new material, so repainting one object leaves the others alone.
    /// </summary>
    private static MeshRenderer Unlit(GameEngine engine, PrimitiveShape shape, Vector3 size, Vector3 position, Color color, bool isStatic)
    {
        var r = new SceneObject(engine, shape.ToString()).AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Transform.Position = position;
        r.SharedMaterial = new Material(shape.ToString()) { Color = color, Unlit = true };
        r.Static = isStatic;
        return r;
    }

    [WindowFact]
    public void A_textured_quad_shows_its_image_upright_and_unflipped()
    {
        var engine = new GameEngine();
        LookingForward(engine);
        var quad = Unlit(engine, PrimitiveShape.Quad, new Vector3(4, 4, 0), new Vector3(0, 0, 3), Color.White, isStatic: false);
        var texture = Texture.Decode("tiny", Convert.FromBase64String(TinyPng));
        // With smoothing on, the four texels would blend across the quad and the sampled points
        // would not be pure red or green.
        texture.Smooth = false;
        quad.SharedMaterial.Texture = texture;
        var file = Path.Combine(_folder, "quad.png");
        using (var host = new DesktopHost(engine, new DesktopHostOptions { Width = 400, Height = 400, ScreenshotAfterFrames = 2, ScreenshotFile = file }))
        {
            Assert.Equal(0, host.Run());
        }
        // The points lie 50 pixels either side of the centre at (200, 200), one to a texel. Green
        // belongs only at the top right: a left-right flip would move it to the top left, an
        // upside-down image to the bottom right, and either breaks two of the asserts.
        var shot = new Screenshot(file);
        Assert.True(Screenshot.Close((255, 0, 0), shot.Around(150, 150)), $"top left {shot.Around(150, 150)}");
        Assert.True(Screenshot.Close((0, 255, 0), shot.Around(250, 150)), $"top right {shot.Around(250, 150)}");
        Assert.True(Screenshot.Close((255, 0, 0), shot.Around(250, 250)), $"bottom right {shot.Around(250, 250)}");
    }

    [WindowFact]
    public void Static_scenery_is_batched_once_and_rebatched_when_moved_while_lit_and_glowing_objects_change_freely()
    {
        var engine = new GameEngine();
        var camera = LookingForward(engine);
        var wall = Unlit(engine, PrimitiveShape.Box, Vector3.One, new Vector3(-1.5f, 0, 6), new Color(0f, 0f, 1f), isStatic: true);
        // Twenty small boxes in a row from x = -3 to 2.7. With the wall and the lamp that makes 22
        // static renderers, each with its own material, which must still come out as one draw.
        for (var i = 0; i < 20; i++) Unlit(engine, PrimitiveShape.Box, new Vector3(0.2f), new Vector3(-3 + i * 0.3f, -2, 8), new Color(0.5f, 0.5f, 0.5f), isStatic: true);
        var lamp = Unlit(engine, PrimitiveShape.Sphere, Vector3.One, new Vector3(1.5f, 0, 6), Color.Black, isStatic: true);
        var file = Path.Combine(_folder, "static.png");
        using var host = new DesktopHost(engine, new DesktopHostOptions { Width = 640, Height = 360, ScreenshotAfterFrames = 12, ScreenshotFile = file });
        var rebuildsBefore = -1;
        var drawsBatched = 0;
        host.FrameFinished += timing =>
        {
            if (host.FramesRun == 2) drawsBatched = timing.DrawCalls;
            if (host.FramesRun == 4)
            {
                // The count is read before the wall moves, so it holds only the first build of the
                // batch.
                rebuildsBefore = host.Renderer.StaticRebuilds;
                wall.Transform.Position = new Vector3(-1.5f, 1.2f, 6);
            }
            // The lamp gets a glow of its own every frame: it leaves the batch once, then just changes.
            if (host.FramesRun >= 6) lamp.Material.Emission = new Color(1f, 0.8f, 0f) * (host.FramesRun % 2 == 0 ? 1f : 0.9f);
        };
        Assert.Equal(0, host.Run());

        // The three rebuilds are the first build, one after the wall moves in frame 4, and one
        // when the lamp gets its own material in frame 6. The lamp's later glow changes must not
        // add to them.
        Assert.Equal(1, drawsBatched);
        Assert.Equal(1, rebuildsBefore);
        Assert.Equal(3, host.Renderer.StaticRebuilds);
        var shot = new Screenshot(file);
        var wallAt = camera.WorldToScreenPoint(wall.Transform.Position);
        Assert.True(Screenshot.Close((0, 0, 255), shot.Around((int)wallAt.X, (int)wallAt.Y)), $"moved wall {shot.Around((int)wallAt.X, (int)wallAt.Y)}");
        var lampAt = camera.WorldToScreenPoint(lamp.Transform.Position);
        // The glow in odd frames is 0.9 × (1, 0.8, 0), or about (230, 184, 0) in bytes. Full
        // strength gives (255, 204, 0), whose channels are all within 30 of that, so either
        // strength is accepted.
        Assert.True(Screenshot.Close((230, 184, 0), shot.Around((int)lampAt.X, (int)lampAt.Y), 30), $"glowing lamp {shot.Around((int)lampAt.X, (int)lampAt.Y)}");
    }
    [WindowFact]
    public void Moving_copies_of_a_two_slot_mesh_are_one_draw_that_follows_a_repaint_and_a_mesh_repainted_often_goes_slot_by_slot()
    {
        // One change is merged anew: still one draw, in the new colour.
        var (once, onceDraws) = DrawTwoSlotCopies("once.png", screenshotAt: 6, paint: (frame, left, right) =>
        {
            if (frame == 3) right.Color = new Color(1f, 1f, 0f);
        });
        // The counts are from frame 2, before the repaint, and frame 6, after it. The repaint must
        // not split the three copies into separate draws.
        Assert.Equal([1, 1], onceDraws);
        Assert.True(Screenshot.Close((255, 0, 0), once.Around(280, 180)), $"left half {once.Around(280, 180)}");
        Assert.True(Screenshot.Close((255, 255, 0), once.Around(360, 180)), $"right half {once.Around(360, 180)}");

        // Changed again and again, it is drawn slot by slot, each slot in its latest colour.
        var (often, oftenDraws) = DrawTwoSlotCopies("often.png", screenshotAt: 10, paint: (frame, left, right) =>
        {
            // Green climbs through 3/7 and 5/7 to 1, so only the last of the three repaints gives
            // the (0, 255, 255) expected below; a stale colour would show.
            if (frame is 3 or 5 or 7) left.Color = new Color(0f, frame / 7f, 1f);
        });
        // Two draws at frame 8 mean one for each slot, each still covering all three copies;
        // drawing copy by copy would take six.
        Assert.Equal([1, 2], oftenDraws);
        Assert.True(Screenshot.Close((0, 255, 255), often.Around(280, 180)), $"left half {often.Around(280, 180)}");
        Assert.True(Screenshot.Close((0, 0, 255), often.Around(360, 180)), $"right half {often.Around(360, 180)}");
    }

    /// <summary>
    /// Three moving copies of a square whose left and right halves are two slots (red, blue),
    /// the middle one straight ahead; the draw calls of frames 2 and 8, and the last frame.
    /// </summary>
    private (Screenshot Shot, int[] Draws) DrawTwoSlotCopies(string name, int screenshotAt, Action<long, Material, Material> paint)
    {
        var engine = new GameEngine();
        LookingForward(engine);
        // Each half has four corners of its own, so the edge at x = 0 appears twice and the slots
        // share no vertices. The first six indices use corners 0 to 3, the last six corners 4 to
        // 7, matching the two SubMesh ranges.
        Vector3[] corners = [new(-1, -1, 0), new(0, -1, 0), new(0, 1, 0), new(-1, 1, 0), new(0, -1, 0), new(1, -1, 0), new(1, 1, 0), new(0, 1, 0)];
        var mesh = new Mesh("halves", corners, [.. corners.Select(_ => -Vector3.UnitZ)], null, [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6],
            [new SubMesh(0, 6), new SubMesh(6, 6)]);
        var left = new Material("left") { Color = new Color(1f, 0f, 0f), Unlit = true, DoubleSided = true };
        var right = new Material("right") { Color = new Color(0f, 0f, 1f), Unlit = true, DoubleSided = true };
        for (var i = -1; i <= 1; i++)
        {
            var r = new SceneObject(engine, $"Copy{i}").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // The copies share the same two material instances, so one repaint recolours them all.
            r.SharedMaterials = [left, right];
            r.Transform.Position = new Vector3(i * 2.5f, 0, 4);
        }
        var file = Path.Combine(_folder, name);
        var draws = new int[2];
        using (var host = new DesktopHost(engine, new DesktopHostOptions { Width = 640, Height = 360, ScreenshotAfterFrames = screenshotAt, ScreenshotFile = file }))
        {
            host.FrameFinished += timing =>
            {
                if (host.FramesRun == 2) draws[0] = timing.DrawCalls;
                // A run shorter than eight frames is sampled at its screenshot frame instead; with
                // screenshotAt 6 the second count would otherwise stay 0.
                if (host.FramesRun == Math.Min(8, screenshotAt)) draws[1] = timing.DrawCalls;
                paint(host.FramesRun, left, right);
            };
            Assert.Equal(0, host.Run());
        }
        return (new Screenshot(file), draws);
    }
}
