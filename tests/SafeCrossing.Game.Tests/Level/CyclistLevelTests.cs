using System.Numerics;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The second level, "02.village02", played by the autoplayer without a window and watched frame by
/// frame: what the cyclist shows a child must be what a child should do. She stops before the STOP
/// line and stands still while she is asked about, gets off and walks her bike straight over, and
/// the train reaches the road only once she stands clear of the track on the far side.
/// </summary>
public sealed class CyclistLevelTests
{
    private const string Scene = "02.village02";

    // The STOP line's near edge, the half length of the bicycle, and how far from the track's middle
    // its back wheel must be while a train is on the road: the deck ends 1.7 m out, a train is 3.4 m wide.
    private const float StopLineNear = -9.7f, HalfBike = 0.86f, ClearOfTrack = 3f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void She_stops_before_the_line_walks_straight_over_and_the_train_comes_once_she_is_clear(bool careless)
    {
        using var scene = new PlayedScene(Scene);
        scene.Player!.Careless = careless;
        var engine = scene.Engine;
        var cyclist = engine.Scenes.ActiveScene.Find("Cyclist")!.Transform;
        var onFoot = engine.Scenes.ActiveScene.Find("Cyclist/Walker")!;
        var train = engine.Scenes.ActiveScene.Find("Train")!.Transform;
        var track = LevelController.Instance!.levelProgress!;
        var trainStart = train.Position;

        var furthestRidden = float.MinValue;
        var asked = 0;
        var (standingWhenAsked, walkedOff) = (true, 0f);
        var closestOnRoad = float.MaxValue;
        var last = cyclist.Position;
        for (var frame = 0; frame < 60 * 600 && !scene.Finished; frame++)
        {
            var wasAsking = track.StandingDecision is not null;
            engine.Step(GameWorld.Frame);
            var at = cyclist.Position;
            if (!onFoot.ActiveSelf) furthestRidden = MathF.Max(furthestRidden, at.Z + HalfBike);
            // A question standing: she waits where she stopped.
            if (track.StandingDecision is not null)
            {
                if (!wasAsking) asked++;
                standingWhenAsked &= Vector3.Distance(at, last) < 1e-4f;
            }
            if (onFoot.ActiveSelf) walkedOff = MathF.Max(walkedOff, MathF.Abs(at.X - 1.5f));
            // Any part of the train on the road (its front past the near kerb, its last carriage not yet past the far one).
            if (train.Position != trainStart && train.Position.X > -4f && train.Position.X < 80f) closestOnRoad = MathF.Min(closestOnRoad, at.Z - HalfBike);
            last = at;
        }

        Assert.True(scene.Player.Outcome == AutoPlayOutcome.Succeeded, "the level was not played to its end");
        Assert.True(furthestRidden < StopLineNear, $"riding, her front wheel came to z {furthestRidden:0.00}, over the STOP line at {StopLineNear}");
        Assert.True(asked >= 2, $"{asked} questions were asked");
        Assert.True(standingWhenAsked, "she moved while a question about her stood");
        Assert.True(walkedOff < 0.05f, $"walking, she strayed {walkedOff:0.00} m off the straight line across");
        Assert.True(closestOnRoad > ClearOfTrack, $"the train was on the road while her back wheel was {closestOnRoad:0.00} m from the track's middle, {ClearOfTrack} m at least");
    }
}
