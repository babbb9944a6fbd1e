using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The third level's children and Ola, from the game's own content, walked by stepping the engine:
/// each goes through both zig-zag fences by their gaps, turned to face along the track between
/// the railings, over the rails at a walk without stopping, and on to the school.
/// </summary>
public sealed class SuburbLevelTests : IDisposable
{
    private const string Scene = "03.przedmiescie01";
    private const float Seconds = 60f;

    /// <summary>Each railing of the kit's two fences: the line it stands on (z) and the x it spans.</summary>
    private static readonly (float Z, float FromX, float ToX)[] Railings = [(-4f, -1.5f, 0.5f), (-2.7f, -0.5f, 1.5f), (2.7f, -1.5f, 0.5f), (4f, -0.5f, 1.5f)];

    private readonly LogCapture _log = LogCapture.Start();
    private readonly PlayedScene _scene = new(Scene);

    [Theory]
    [InlineData("Ania"), InlineData("Kuba"), InlineData("Zosia"), InlineData("Ola")]
    public void A_child_walks_through_both_fences_by_their_gaps_turned_along_the_track_and_over_the_rails_without_stopping(string name)
    {
        var walker = _scene.Engine.FindObjectsOfType<SplineNormalizedWalker>().Single(w => w.SceneObject.Name == name);
        walker.SetRunning(true);
        var samples = new List<(Vector3 At, Vector3 Facing)>();
        for (var t = 0f; t < Seconds; t += GameWorld.Frame)
        {
            _scene.Engine.Step(GameWorld.Frame);
            samples.Add((walker.Transform.Position, walker.Transform.Forward));
        }

        // Where the child passes each railing's line, it passes clear of the railing (a child is 0.36 m wide).
        foreach (var (z, fromX, toX) in Railings)
        {
            var i = samples.FindIndex(s => s.At.Z >= z);
            Assert.True(i > 0, $"{name} never reached the railing at z = {z}");
            var x = samples[i].At.X;
            Assert.True(x < fromX - 0.2f || x > toX + 0.2f, $"{name} walks through the railing at z = {z}, x = {x:0.00} (it spans {fromX} to {toX})");
        }
        // Between the railings of each fence the child faces along the track.
        foreach (var (near, far) in new[] { (-4f, -2.7f), (2.7f, 4f) })
        {
            var along = samples.Where(s => s.At.Z > near + 0.3f && s.At.Z < far - 0.3f).Max(s => MathF.Abs(s.Facing.X));
            Assert.True(along > 0.95f, $"{name} is never turned along the track between the railings at z = {near} and {far} (most {along:0.00})");
        }
        // Over the rails at a walk, never stopping, never running: the 4.4 m of the deck in 3 to 8 s.
        var onDeck = samples.Count(s => MathF.Abs(s.At.Z) < 2.2f) * GameWorld.Frame;
        Assert.InRange(onDeck, 3f, 8f);
        Assert.True(samples[^1].At.Z > 25f, $"{name} ends at z = {samples[^1].At.Z:0.0}, not by the school");
        Assert.Empty(_log.Errors);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }
}
