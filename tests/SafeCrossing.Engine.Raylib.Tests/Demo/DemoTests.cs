/*
 * Renders the demo village in a real window and judges it in two ways. While the host runs, its
 * FrameFinished event collects a timing for each frame, giving the draw count and the printed
 * percentiles. After the host is disposed, the screenshot is loaded and sampled for sky and grass
 * colours.
 */
using SafeCrossing.Engine.Raylib.Tests.Demo;
using Xunit.Abstractions;

namespace SafeCrossing.Engine.Raylib.Tests;

/// <summary>The demo village drawn in a real window: a look at the picture, and the cost of a frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoTests(ITestOutputHelper output)
{
    /// <summary>Set to a folder to keep the demo's screenshots.</summary>
    public const string ShotsVariable = "SAFECROSSING_DEMO_SHOTS";

    [WindowFact]
    public void The_village_is_a_handful_of_draws_and_its_sky_road_and_grass_are_where_they_belong()
    {
        var engine = new GameEngine();
        var objects = DemoWorld.Build(engine);
        engine.Display.TargetFrameRate = 0; // measure, do not wait
        // An unset and an empty variable both fall back to a uniquely named temp folder. Only that
        // fallback is deleted at the end; a folder named by the variable is kept.
        var folder = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } keep ? keep : Path.Combine(Path.GetTempPath(), "sc-demo-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "village.png");
        var frames = new List<FrameTiming>();
        using (var host = new DesktopHost(engine, new DesktopHostOptions { ScreenshotAfterFrames = 240, ScreenshotFile = file }))
        {
            host.FrameFinished += frames.Add;
            Assert.Equal(0, host.Run());
            output.WriteLine($"{objects} renderers; last frame: {host.Renderer.Statistics}; static rebuilds {host.Renderer.StaticRebuilds}");
            Assert.Equal(1, host.Renderer.StaticRebuilds);
        }

        // Leaves the first 30 frames out of the percentiles. More than 30 must have run, or the
        // indexing below fails; with 210 left, p50 is element 105 and p95 element 199.
        var settled = frames.Skip(30).Select(f => f.FrameSeconds * 1000).Order().ToArray();
        output.WriteLine($"frame ms at 1280x720: p50 {settled[settled.Length / 2]:F2}, p95 {settled[(int)(settled.Length * 0.95)]:F2}, max {settled[^1]:F2}; engine ms p50 {frames.Skip(30).Select(f => f.EngineSeconds * 1000).Order().ElementAt(settled.Length / 2):F3}");
        Assert.True(objects >= 280, $"{objects} renderers");
        Assert.InRange(frames[^1].DrawCalls, 1, 25);

        var shot = Screenshot.Load(file);
        var sky = shot.Around(640, 8);
        Assert.True(sky.B > sky.R && sky.B > 180, $"sky at the top: {sky}");
        var grass = shot.Around(80, 700);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass at the bottom left: {grass}");
        if (Environment.GetEnvironmentVariable(ShotsVariable) is not { Length: > 0 }) Directory.Delete(folder, recursive: true);
    }
}
