using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.App;

/// <summary>
/// The autoplayer on the game's own practice level, headless at a fixed 1/60 s: it plays the
/// level to its end sign and leaves it only through the input feed, whatever the look rates,
/// and a step it cannot reach fails the run in time with a line that names the step.
/// </summary>
public sealed class AutoPlayerTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private GameEngine? _engine;
    private GameWorld? _world;

    private GameEngine Engine => _engine!;

    /// <summary>
    /// Usable only while a level is loaded: StartPractice waits for it, and values needed after the
    /// level is left must be read beforehand.
    /// </summary>
    private LevelProgress Track => LevelController.Instance!.levelProgress!;

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.25f)]
    [InlineData(false, 3f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.25f)]
    [InlineData(true, 3f)]
    public void Plays_the_practice_level_to_its_end_sign_and_back_to_the_menu_by_input_alone(bool headset, float rate)
    {
        var player = StartPractice(headset);
        ScaleLookRates(rate);
        // Read before playing, because the run ends in a menu scene where the track can no longer
        // be asked.
        var count = Track.progressionObjects.Length;
        var dragged = false;
        var headMoved = false;

        // The callback runs after each step and latches what it sees: one frame with a touch, or
        // with mouse movement, is enough to show which look control was fed.
        var frames = PlayToTheEnd(player, () =>
        {
            dragged |= Engine.Input.TouchCount > 0;
            headMoved |= Engine.Input.MouseDelta != default;
        });

        Assert.Equal(AutoPlayOutcome.Succeeded, player.Outcome);
        Assert.Equal(0, player.ExitCode);
        Assert.True(player.EndSignReached);
        Assert.Contains($"Track step {count} of {count} used: '{_lastName}'", _log.Messages);
        Assert.Contains("Track done: the end sign is up", _log.Messages);
        Assert.Contains("Autoplay: the end sign is up; leaving the level", _log.Messages);
        Assert.Equal(headset ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU, Engine.Scenes.ActiveScene.Name);
        Assert.Empty(_log.Errors);
        // The view turned by the presentation's own look control, fed as the desktop feeds it.
        Assert.Equal(!headset, dragged);
        Assert.Equal(headset, headMoved);
        Assert.True(frames < 60 * 150, $"the level took {frames / 60f:0} s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_whose_gaze_box_is_off_fails_the_run_within_its_limit_naming_the_step(bool headset)
    {
        var player = StartPractice(headset);
        player.StepLimitSeconds = 5f;
        var count = Track.progressionObjects.Length;
        // The last step used by gaze: every step before it has to be played first.
        var position = Enumerable.Range(0, count).Last(p => p == 0 || !Track.shouldPlayAutomaticly[p]);
        var target = Track.progressionObjects[position]!;
        // Waits until the step is current, its collider is on and nothing is being gazed at.
        // Switching the collider off then removes the target before a gaze on it has begun.
        StepUntil(() => Track.CurrentProgress == position && target.Collider!.Enabled && InteractableObject.currentActiveObject is null, 60 * 150);
        target.Collider!.Enabled = false;

        var frames = PlayToTheEnd(player);

        Assert.Equal(AutoPlayOutcome.Failed, player.Outcome);
        Assert.Equal(1, player.ExitCode);
        // The message counts steps from 1, while position counts from 0.
        var line = $"Autoplay: step {position + 1} of {count} ('{target.Name}') was not selected within 5 s; the level cannot be finished";
        Assert.Equal([line], _log.Errors.Select(e => e.Message));
        // Five seconds at 60 frames a second are 300 frames, with three either way for the frame
        // on which the limit is noticed.
        Assert.InRange(frames, 5 * 60 - 3, 5 * 60 + 3);
        Assert.Equal(0, Track.CurrentProgress - position);
    }

    /// <summary>
    /// Losing the end sign does not fail the run: after the step limit the player falls back to the
    /// Back key and still reports success, in both modes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_end_sign_that_does_not_take_the_gaze_is_left_by_the_back_key(bool headset)
    {
        var player = StartPractice(headset);
        player.StepLimitSeconds = 5f;
        StepUntil(() => Track.EndLevelSign!.SceneObject.ActiveInHierarchy, 60 * 150);
        Track.EndLevelSign!.SceneObject.GetComponent<InteractableObject>()!.SetColliderEnabled(false);

        PlayToTheEnd(player);

        Assert.Equal(AutoPlayOutcome.Succeeded, player.Outcome);
        Assert.Contains("Autoplay: the end sign did not take the gaze; leaving by the Back key", _log.Messages);
        // The back key first takes the headset view off, then leaves the level for the standard menu.
        Assert.Equal(TagManager.SCENE_NAME_MENU, Engine.Scenes.ActiveScene.Name);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_scene_without_a_level_fails_the_run_saying_so()
    {
        var player = Start(TagManager.SCENE_NAME_MENU, headset: false);
        // Shortens the wait for a level that will not appear, since the menu scene has no progress
        // track.
        player.LevelLimitSeconds = 3f;

        PlayToTheEnd(player);

        Assert.Equal(1, player.ExitCode);
        Assert.Equal([$"Autoplay: no level to play: '{TagManager.SCENE_NAME_MENU}' has no level progress track"], _log.Errors.Select(e => e.Message));
    }

    private string _lastName = "";

    private AutoPlayer StartPractice(bool headset)
    {
        var player = Start("Practice", headset);
        // In headset mode the level alone is not enough; the stereo view must be active as well.
        // The limit of 600 frames is ten seconds of play.
        StepUntil(() => LevelController.Instance?.levelProgress is not null && (!headset || StereoRig.IsStereoActive(Engine)), 600);
        _lastName = Track.progressionObjects[^1]!.Name;
        return player;
    }

    private AutoPlayer Start(string scene, bool headset)
    {
        _world = GameWorld.WithGameContent();
        _engine = _world.Engine;
        _world.StartThroughLoader(scene, headset);
        return AutoPlayer.Attach(_engine);
    }

    /// <summary>Drags and head motion turn the view this many times as fast as the level says.</summary>
    private void ScaleLookRates(float factor)
    {
        // Both look controls must already be in the scene, so call this after StartPractice. Touch
        // and head rates are scaled together, whichever the run uses.
        var look = Engine.FindObjectOfType<MobileCameraController>()!;
        look.touchSpeedX *= factor;
        look.touchSpeedY *= factor;
        Engine.FindObjectOfType<HeadTracker>()!.MouseDegreesPerPixel *= factor;
    }

    /// <summary>Steps until the autoplayer has finished; the frames it took.</summary>
    private int PlayToTheEnd(AutoPlayer player, Action? everyFrame = null)
    {
        // The limit is 36,000 frames, ten minutes of play. The check comes before the step, so the
        // result is the number of steps made: a player that finishes during step 300 gives 300.
        for (var i = 0; i < 60 * 600; i++)
        {
            if (player.IsFinished) return i;
            Engine.Step(GameWorld.Frame);
            everyFrame?.Invoke();
        }
        Assert.Fail($"the autoplayer did not finish in ten minutes of play:\n{string.Join('\n', _log.Messages)}");
        // Not reached, because Assert.Fail throws, but the compiler still wants a result.
        return 0;
    }

    private void StepUntil(Func<bool> condition, int frames)
    {
        // A condition that already holds costs no frame, so the state the caller waited for is
        // left exactly as found.
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Engine.Step(GameWorld.Frame);
        }
        Assert.Fail($"not reached in {frames} frames:\n{string.Join('\n', _log.Messages)}");
    }

    public void Dispose()
    {
        _world?.Dispose();
        _log.Dispose();
    }
}
