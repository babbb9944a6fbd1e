/*
 * Checks that a DesktopHost window shows the scene where the engine's own maths says it should be.
 * One test compares a box, a marker and the background with their materials and the clear colour;
 * the other draws through a registered module and checks both its world and screen hooks. Expected
 * positions come from the camera's WorldToScreenPoint, so engine projection and drawn picture have
 * to agree.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sc-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns a 0 to 1 colour into the byte triple the screenshot is compared with; orange (1, 0.5,
    /// 0) becomes (255, 128, 0).
    /// </summary>
    private static (int, int, int) Bytes(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    [WindowFact]
    public void A_box_in_front_of_the_camera_shows_its_colour_at_the_centre_and_the_clear_colour_at_the_corners()
    {
        var engine = new GameEngine();
        var camera = new SceneObject(engine, "Camera") { Tag = RenderCamera.MainCameraTag }.AddComponent<RenderCamera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.ClearColor = new Color(0.1f, 0.2f, 0.6f);
        var box = new SceneObject(engine, "Box").AddComponent<MeshRenderer>();
        box.Shape = PrimitiveShape.Box;
        box.Transform.Position = new Vector3(0, 0, 5);
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        box.SharedMaterial = new Material("Orange") { Color = new Color(1f, 0.5f, 0f), Unlit = true };
        // Off to the right of the view: it must land in the right half of the picture.
        var marker = new SceneObject(engine, "Marker").AddComponent<MeshRenderer>();
        marker.Shape = PrimitiveShape.Sphere;
        marker.Transform.Position = new Vector3(3.5f, 0, 8);
        marker.SharedMaterial = new Material("Green") { Color = new Color(0f, 0.8f, 0.2f), Unlit = true };

        var file = Path.Combine(_folder, "box.png");
        using var host = new DesktopHost(engine, new DesktopHostOptions { Width = 640, Height = 360, ScreenshotAfterFrames = 3, ScreenshotFile = file });
        Assert.Equal(0, host.Run());

        var shot = new Screenshot(file);
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.True(Screenshot.Close(Bytes(box.SharedMaterial.Color), shot.Around(320, 180)), $"centre {shot.Around(320, 180)}");
        // The points lie two pixels in from the edges of a 640 by 360 picture, whose last pixel is
        // (639, 359).
        foreach (var (x, y) in new[] { (2, 2), (637, 2), (2, 357), (637, 357) })
        {
            Assert.True(Screenshot.Close(Bytes(camera.ClearColor), shot.Around(x, y, 1)), $"corner {x},{y}: {shot.Around(x, y, 1)}");
        }
        // The marker is looked for where the engine projects it. The separate check against 320,
        // the middle of the picture, is needed because a projection and a picture mirrored alike
        // would still agree with each other.
        var markerAt = camera.WorldToScreenPoint(marker.Transform.Position);
        Assert.True(markerAt.X > 320, "the engine puts +X on the right");
        Assert.True(Screenshot.Close(Bytes(marker.SharedMaterial.Color), shot.Around((int)markerAt.X, (int)markerAt.Y)), $"marker {shot.Around((int)markerAt.X, (int)markerAt.Y)}");
        Assert.True(host.LastFrame.DrawCalls >= 2);
        // The host is not disposed until the method ends, so it is Run itself that must have
        // emptied the scenes.
        Assert.True(engine.Scenes.LoadedScenes.Count == 0, "closing the window shut the engine down");
    }

    [WindowFact]
    public void World_drawers_draw_in_engine_coordinates_and_screen_drawers_in_pixels_from_the_top_left()
    {
        var engine = new GameEngine();
        var camera = new SceneObject(engine, "Camera") { Tag = RenderCamera.MainCameraTag }.AddComponent<RenderCamera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.ClearColor = Color.Black;
        // Five units back, so that the cube at z = 0 is in front of the camera.
        camera.Transform.Position = new Vector3(0, 0, -5);
        var file = Path.Combine(_folder, "hooks.png");
        using var host = new DesktopHost(engine, new DesktopHostOptions { Width = 640, Height = 360, ScreenshotAfterFrames = 2, ScreenshotFile = file });
        // The asserts in the world callback run inside host.Run, once for each frame drawn, not at
        // registration.
        var drawer = host.Register(new HookDrawer(view =>
        {
            Assert.Same(camera, view.Camera);
            Assert.True(Vector3.Distance(Vector3.UnitX, view.Right) < 1e-4f && Vector3.Distance(Vector3.UnitY, view.Up) < 1e-4f);
            // Raylib's own cube, given engine coordinates: right of centre, above the middle.
            Raylib_cs.Raylib.DrawCube(new Vector3(2, 1, 0), 1, 1, 1, Raylib_cs.Color.Red);
        }, pass => Raylib_cs.Raylib.DrawRectangle(0, 0, pass.Width / 8, pass.Height / 8, Raylib_cs.Color.Green)));
        Assert.Equal(0, host.Run());

        var shot = new Screenshot(file);
        var cube = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.True(cube.X > 320 && cube.Y < 180);
        Assert.True(Screenshot.Close((230, 41, 55), shot.Around((int)cube.X, (int)cube.Y)), $"cube {shot.Around((int)cube.X, (int)cube.Y)}");
        // Reflecting x about the middle of the window gives the spot where the cube would appear
        // if left and right were swapped; it must be background.
        Assert.True(Screenshot.Close((0, 0, 0), shot.Around(640 - (int)cube.X, (int)cube.Y)), "nothing at the mirrored place");
        // The overlay is an eighth of the window, 80 by 45 pixels from the top left, so (20, 20)
        // is well inside it. Measured from the bottom, it would miss this point.
        Assert.True(Screenshot.Close((0, 228, 48), shot.Around(20, 20)), $"overlay {shot.Around(20, 20)}");
        // Two frames are run before the screenshot and one camera is in the scene, so the world
        // hook must be called once a frame.
        Assert.Equal(2, drawer.WorldCalls);
    }

    /// <summary>
    /// Passes both drawing hooks on to delegates, so a test can write its drawing and its asserts
    /// in place, and counts the world calls.
    /// </summary>
    private sealed class HookDrawer(Action<ViewContext> world, Action<ScreenPass> screen) : HostModule
    {
        public int WorldCalls { get; private set; }

        protected internal override void DrawWorld(ViewContext view)
        {
            WorldCalls++;
            world(view);
        }

        protected internal override void DrawScreen(ScreenPass pass) => screen(pass);
    }
}
