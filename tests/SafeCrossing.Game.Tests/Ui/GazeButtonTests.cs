/*
 * Drives the headset menu by turning the camera to a button and stepping the world's time, then
 * reads the open screen, the selection ring and the buttons' own state. Each test opens its own
 * menu in Cardboard mode and disposes of it at the end. Where a button must be gazed at afresh,
 * the test looks away and steps a few frames before looking back. Where the gaze is not the point,
 * it calls the button or the menu directly.
 */
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Ui;
using Screen = SafeCrossing.Game.Ui.MenuController.Screen;

namespace SafeCrossing.Game.Tests.Ui;

public sealed class GazeButtonTests
{
    /// <summary>
    /// Seconds the ring takes to fill for a button without its own rest time. Waits of Fill + 0.1 s
    /// end just after the button should have acted.
    /// </summary>
    private const float Fill = 2f;

    [Fact]
    public void Only_the_gazed_button_acts_when_the_shared_ring_fills_and_a_short_look_does_nothing()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var radial = CameraCache.Main!.SceneObject.GetComponent<SelectionRadial>()!;
        menu.LookAt(menu.Vr.buttonInformation);
        // 1.2 s of the 2 s needed, so the ring shows but nothing is chosen.
        menu.World.StepSeconds(Fill * 0.6f);
        Assert.True(radial.IsShown);
        menu.LookAt(null);
        // With the 1.2 s before it this makes 3.2 s, so a ring that went on filling after the gaze
        // left would have opened Information by now.
        menu.World.StepSeconds(Fill);
        Assert.False(radial.IsShown);
        Assert.Equal(0f, radial.m_Selection!.FillAmount);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);

        menu.LookAt(menu.Vr.buttonSettings);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
        Assert.False(menu.Vr.buttonInformation!.IsGazeOver);
    }

    /// <summary>
    /// Back is put exactly where Settings is, so opening Settings brings it up under a gaze that
    /// has not moved.
    /// </summary>
    [Fact]
    public void A_button_that_appears_under_the_gaze_waits_for_the_gaze_to_arrive()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        // Back takes Play's place: it appears where the gaze rests when Settings opens.
        menu.Vr.buttonBack!.Transform.Position = menu.Vr.buttonSettings!.Transform.Position;
        menu.LookAt(menu.Vr.buttonSettings);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
        // Long enough for two fills. If Back accepted the resting gaze, the menu would already be
        // Home again.
        menu.World.StepSeconds(Fill * 2);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
        Assert.True(menu.Vr.buttonBack.IsWaitingForArrival);

        // The gaze has to leave and come back before Back starts to count it as an arrival.
        menu.LookAt(null);
        menu.World.Step(3);
        menu.LookAt(menu.Vr.buttonBack);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
    }

    [Fact]
    public void The_headset_signs_of_a_level_do_not_switch_back_by_themselves_when_they_appear_under_the_gaze()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var app = ApplicationController.Instance!;
        var sign = menu.Vr.buttonChangeMode!;
        // Hidden before the camera turns to its place, so that switching it on makes it appear
        // under a resting gaze.
        sign.SceneObject.SetActive(false);
        app.ChangeGameState(GameState.InGame);
        menu.LookAt(sign);
        menu.World.Step(2);
        sign.SceneObject.SetActive(true);
        menu.World.StepSeconds(Fill * 2);
        Assert.Equal(VRMode.Cardboard, app.CurrentVRMode);
        // The same sign does act after a fresh arrival, which shows that it was waiting and not
        // simply dead.
        menu.LookAt(null);
        menu.World.Step(2);
        menu.LookAt(sign);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(VRMode.None, app.CurrentVRMode);
    }

    [Fact]
    public void A_sign_with_a_longer_rest_acts_only_after_it_and_one_that_asks_acts_only_through_its_question()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var radial = CameraCache.Main!.SceneObject.GetComponent<SelectionRadial>()!;
        var settings = menu.Vr.buttonSettings!;
        settings.restSeconds = 3f;
        menu.LookAt(settings);
        // 2.5 s is past the usual fill but short of this button's 3 s; the ring stands near 2.5 /
        // 3 = 0.83, inside the range checked below.
        menu.World.StepSeconds(Fill + 0.5f);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
        Assert.InRange(radial.m_Selection!.FillAmount, 0.75f, 0.9f);
        // Brings the total to 3.1 s, just past the longer rest.
        menu.World.StepSeconds(0.6f);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
        // The ring's own time is back for the next sign.
        Assert.Equal(Fill, radial.CurrentDuration);

        // "Play" asks first: its question holds the sign that does it.
        menu.Menu.OnBackAction();
        var play = menu.Vr.buttonPlay!;
        var question = new SceneObject(menu.Engine, "Question");
        // The question starts hidden, with a collider for the gaze to hit and a button of type
        // Play. That inner button opens the level list; the outer Play only brings the question
        // up.
        question.SetActive(false);
        var yes = question.AddComponent<BoxCollider>();
        yes.Size = new(0.8f, 0.4f, 0.1f);
        question.Transform.Position = new(-3f, 0f, 2f);
        question.AddComponent<VRInteractiveItem>();
        question.AddComponent<VRButton>().type = VRButton.VRButtonType.Play;
        play.confirmation = question;
        play.confirmationSeconds = 4f;
        menu.LookAt(null);
        menu.World.Step(3);
        menu.LookAt(play);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
        Assert.True(question.ActiveSelf && play.IsAsking);
        // Unanswered, the question goes by itself.
        menu.LookAt(null);
        // Just past the 4 s the question stays up without an answer.
        menu.World.StepSeconds(4.2f);
        Assert.False(question.ActiveSelf);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);

        // Answered, its sign acts.
        menu.LookAt(play);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.True(question.ActiveSelf);
        // The camera is turned to the question itself. The 2.1 s fill that follows is shorter than
        // its 4 s, so the answer comes in time.
        CameraCache.Main!.Transform.LookAt(question.Transform.Position);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.LevelSelect, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// The menu scene is left and loaded again, which replaces its controller. A button still tied
    /// to the first controller would leave the new one's screen unchanged.
    /// </summary>
    [Fact]
    public void After_a_level_the_headset_menus_buttons_reach_the_new_menu_controller()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var first = menu.Menu;
        menu.Vr.buttonPlay!.ActivateButton();
        menu.Vr.buttonsLevels[0]!.ActivateButton();
        menu.StepUntilScene(TagManager.SCENE_NAME_LEVEL1);
        ApplicationController.Instance!.ChangeGameState(GameState.InGame);
        ApplicationController.Instance.LoadMenuScene();
        menu.StepUntilScene(TagManager.SCENE_NAME_VR_MENU);
        menu.World.Step(3);
        Assert.NotSame(first, menu.Menu);
        // The menu comes back at the level list, not at Home, so Back has somewhere to go.
        Assert.Equal(Screen.LevelSelect, menu.Menu.currentActiveScreen);
        menu.Vr.buttonBack!.ActivateButton();
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
        menu.World.Step(3);
        // The first press after the return was a direct call; this one goes through the gaze and
        // the ring as well.
        menu.LookAt(menu.Vr.buttonInformation);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Information, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// The sixth button is given index 1. Indexes count from zero, so it must open the second
    /// level, not the one its place suggests.
    /// </summary>
    [Fact]
    public void A_level_button_starts_the_level_it_names_whatever_its_place()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        menu.Menu.OnPlayClick();
        menu.Vr.buttonsLevels[5]!.SceneObject.GetComponent<LevelButton>()!.LevelIndex = 1;
        menu.World.Step(3);
        menu.LookAt(menu.Vr.buttonsLevels[5]);
        menu.World.StepSeconds(Fill + 0.1f);
        menu.StepUntilScene(TagManager.SCENE_NAME_LEVEL2);
    }

    [Fact]
    public void The_gaze_moving_straight_onto_the_next_button_keeps_the_ring_filling_for_it()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var radial = CameraCache.Main!.SceneObject.GetComponent<SelectionRadial>()!;
        menu.LookAt(menu.Vr.buttonSettings);
        // Half a fill, so time carried over to the next button would show as about 0.5.
        menu.World.StepSeconds(Fill * 0.5f);
        // The next frame's ray finds Information first; Settings hears its out after that.
        menu.LookAt(menu.Vr.buttonInformation);
        // A single frame, to catch the moment when the new button has the gaze and the old one's
        // leaving could still hide the ring.
        menu.World.Step(1);
        Assert.True(radial.IsShown);
        Assert.False(menu.Vr.buttonSettings!.IsGazeOver);
        Assert.True(menu.Vr.buttonInformation!.IsGazeOver);
        Assert.True(radial.m_Selection!.FillAmount < 0.1f, "the fill starts again for the new button");
        // A whole fill is waited for again, since the second spent on Settings does not count for
        // Information.
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Information, menu.Menu.currentActiveScreen);
    }

    [Fact]
    public void The_gazed_button_is_highlighted_and_grows_until_the_gaze_leaves_or_it_acts()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        var settings = menu.Vr.buttonSettings!;
        var information = menu.Vr.buttonInformation!;
        // Gives a button a hidden child as its highlight and a hover scale of 1.1, so the test can
        // watch both change.
        SceneObject Frame(VRButton b)
        {
            var frame = new SceneObject(menu.Engine, "Highlight", b.Transform);
            frame.SetActive(false);
            b.highlight = frame;
            b.hoverScale = 1.1f;
            return frame;
        }
        var settingsFrame = Frame(settings);
        var informationFrame = Frame(information);

        menu.LookAt(information);
        menu.World.Step(2);
        Assert.True(informationFrame.ActiveSelf);
        Assert.Equal(1.1f, information.Transform.LocalScale.X, 3);
        Assert.False(settingsFrame.ActiveSelf);
        menu.LookAt(null);
        menu.World.Step(2);
        Assert.False(informationFrame.ActiveSelf);
        Assert.Equal(1f, information.Transform.LocalScale.X, 3);

        menu.LookAt(settings);
        menu.World.StepSeconds(Fill + 0.1f);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
        // The test has not turned the gaze away here: acting alone must remove the highlight and
        // bring the size back to 1.
        Assert.False(settingsFrame.ActiveSelf);
        Assert.Equal(1f, settings.Transform.LocalScale.X, 3);
    }
}
