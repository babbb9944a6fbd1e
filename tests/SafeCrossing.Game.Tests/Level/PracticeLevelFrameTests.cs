using SafeCrossing.Engine;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>The practice level from the game's content, run headless while the player looks about.</summary>
public sealed class PracticeLevelFrameTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly GameWorld _world;

    public PracticeLevelFrameTests()
    {
        _world = GameWorld.WithGameContent();
        _engine = _world.Engine;
        _world.StartThroughLoader("Practice");
        for (var i = 0; i < 600 && !(_engine.Scenes.ActiveScene.Name == "Practice" && LevelController.Instance?.levelProgress is not null); i++) _engine.Step(GameWorld.Frame);
        Assert.Equal("Practice", _engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Steady_frames_of_the_level_allocate_nothing()
    {
        var feed = _engine.Input.Feed;
        // The player drags the view about the crossing (the gaze passes over objects), then looks on
        // while the level runs: lamps, sails, smoke, sound and the gaze ray at every frame.
        for (var i = 0; i < 600; i++)
        {
            // Held for 60 frames and released for 60, which makes five drags in 600 frames.
            feed.SetMouseButton(Engine.Input.MouseButton.Left, i % 120 < 60);
            // The pointer swings 200 pixels either side of 640, so between 440 and 840.
            feed.SetMousePosition(new System.Numerics.Vector2(640f + MathF.Sin(i * 0.05f) * 200f, 360f));
            _engine.Step(GameWorld.Frame);
        }
        feed.SetMouseButton(Engine.Input.MouseButton.Left, false);
        for (var i = 0; i < 60; i++) _engine.Step(GameWorld.Frame);

        // The smallest of three runs counts: a one-off allocation spoils only the run it falls in,
        // while one that recurs in the frames raises all three.
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 240; i++) _engine.Step(GameWorld.Frame);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Guards against an empty pass: a level without animators or with few renderers would also
        // allocate nothing.
        Assert.True(_engine.Animation.AnimatorCount > 0 && _engine.Rendering.Renderers.Count > 30);
    }


    public void Dispose()
    {
        _world.Dispose();
    }
}
