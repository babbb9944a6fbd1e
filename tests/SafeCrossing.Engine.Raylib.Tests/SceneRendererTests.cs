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

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sc-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static RenderCamera LookingForward(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Camera") { Tag = RenderCamera.MainCameraTag }.AddComponent<RenderCamera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.ClearColor = Color.Black;
        return camera;
    }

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
        texture.Smooth = false;
        quad.SharedMaterial.Texture = texture;
        var file = Path.Combine(_folder, "quad.png");
        using (var host = new DesktopHost(engine, new DesktopHostOptions { Width = 400, Height = 400, ScreenshotAfterFrames = 2, ScreenshotFile = file }))
        {
            Assert.Equal(0, host.Run());
        }
        var shot = Screenshot.Load(file);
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
                rebuildsBefore = host.Renderer.StaticRebuilds;
                wall.Transform.Position = new Vector3(-1.5f, 1.2f, 6);
            }
            // The lamp gets a glow of its own every frame: it leaves the batch once, then just changes.
            if (host.FramesRun >= 6) lamp.Material.Emission = new Color(1f, 0.8f, 0f) * (host.FramesRun % 2 == 0 ? 1f : 0.9f);
        };
        Assert.Equal(0, host.Run());

        Assert.Equal(1, drawsBatched);
        Assert.Equal(1, rebuildsBefore);
        Assert.Equal(3, host.Renderer.StaticRebuilds);
        var shot = Screenshot.Load(file);
        var wallAt = camera.WorldToScreenPoint(wall.Transform.Position);
        Assert.True(Screenshot.Close((0, 0, 255), shot.Around((int)wallAt.X, (int)wallAt.Y)), $"moved wall {shot.Around((int)wallAt.X, (int)wallAt.Y)}");
        var lampAt = camera.WorldToScreenPoint(lamp.Transform.Position);
        Assert.True(Screenshot.Close((230, 184, 0), shot.Around((int)lampAt.X, (int)lampAt.Y), 30), $"glowing lamp {shot.Around((int)lampAt.X, (int)lampAt.Y)}");
    }
}
