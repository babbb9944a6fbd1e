/*
 * Tests the in-level interface: which controls a level shows, how the keys and the pad leave it or
 * switch its presentation, and how its messages fade. WithInterface adds an IngameUIController
 * with its fade and message text to a LevelFixture; each test then opens the level in a mode,
 * feeds input and steps simulated time. Delays are pinned from both sides, with one check just
 * before the expected moment and one just after it. The application, cameras and interface are
 * reached through static instances, so the level must be open before they are read.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Tests.Level;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Ui;

public class IngameUiTests
{
    /// <summary>
    /// Returns the fixture unopened, so a test picks the mode with Open. The out value comes back
    /// null; tests reach the controller through IngameUIController.Instance once the level is open.
    /// </summary>
    private static LevelFixture WithInterface(out IngameUIController ui)
    {
        var level = new LevelFixture();
        IngameUIController? made = null;
        level.Also(e =>
        {
            var uiObject = new SceneObject(e, "LevelUI");
            // The object stays inactive until every reference is assigned, so activation finds the
            // control lists, the fade and the text in place.
            uiObject.SetActive(false);
            made = uiObject.AddComponent<IngameUIController>();
            made.vrObjects = [new SceneObject(e, "VrControls")];
            made.nonVrObjects = [new SceneObject(e, "FlatControls")];
            var fadeImage = new SceneObject(e, "Fade").AddComponent<Image>();
            var fade = uiObject.AddComponent<VRCameraFade>();
            fade.m_FadeImage = fadeImage;
            made.cameraFade = fade;
            made.textVrIncompatibleDevice = new SceneObject(e, "Message").AddComponent<Text>();
            uiObject.SetActive(true);
        });
        ui = null!;
        level.World.AddScene("VRMenu", e => new SceneObject(e, "Menu").AddComponent<MenuController>().menuType = MenuController.MenuType.VR);
        return level;
    }

    /// <summary>
    /// No step is taken after Open, so the right controls must already be chosen when the level has
    /// opened.
    /// </summary>
    [Theory]
    [InlineData(VRMode.None, true, false)]
    [InlineData(VRMode.Cardboard, false, true)]
    public void A_level_shows_the_controls_of_its_presentation_before_its_first_frame(VRMode mode, bool flat, bool headset)
    {
        using var level = WithInterface(out _).Open(mode);
        var scene = level.Engine.Scenes.ActiveScene;
        Assert.Equal(flat, scene.Find("FlatControls")!.ActiveSelf);
        Assert.Equal(headset, scene.Find("VrControls")!.ActiveSelf);
        Assert.Equal(GameState.InGame, ApplicationController.Instance!.CurrentGameState);
    }

    [Fact]
    public void Escape_in_the_headset_view_fades_switches_to_standard_and_keeps_the_level()
    {
        using var level = WithInterface(out _).Open(VRMode.Cardboard);
        var fade = level.Engine.FindObjectOfType<VRCameraFade>()!;
        level.Engine.Input.Feed.SetKey(Key.Escape, true);
        level.World.Step();
        level.Engine.Input.Feed.SetKey(Key.Escape, false);
        Assert.True(fade.IsFading);
        // The switch waits for the fade: the mode is still Cardboard one second after the key's
        // step and None a tenth later. The last wait covers the fade back in.
        level.World.StepSeconds(1.0f);
        Assert.Equal(VRMode.Cardboard, ApplicationController.Instance!.CurrentVRMode);
        level.World.StepSeconds(0.1f);
        Assert.Equal(VRMode.None, ApplicationController.Instance!.CurrentVRMode);
        Assert.True(level.Engine.Scenes.ActiveScene.Find("FlatControls")!.ActiveSelf);
        Assert.Same(level.RadialNonVr, CamerasManager.Instance!.selectionRadial);
        level.World.StepSeconds(1.2f);
        Assert.False(fade.IsFading);
        Assert.Equal(LevelFixture.LevelScene, level.World.SceneName);
    }

    [Fact]
    public void Escape_in_the_standard_view_stops_the_narrator_and_opens_the_menu_a_second_later()
    {
        using var level = WithInterface(out _).Open(VRMode.None);
        // The clip lasts five seconds, so silence after a single step can only come from the key,
        // not from the clip running out.
        level.Sound.PlayLectorSound(TestClips.Of(5f));
        level.Engine.Input.Feed.SetKey(Key.Escape, true);
        level.World.Step();
        level.Engine.Input.Feed.SetKey(Key.Escape, false);
        Assert.False(level.Sound.activeLectorSource!.IsPlaying);
        Assert.False(level.Engine.FindObjectOfType<VRCameraFade>()!.IsFading);
        // Brackets the delay: the level is still there after 0.95 s and the menu is loaded by 1.05
        // s.
        level.World.StepSeconds(0.95f);
        Assert.Equal(LevelFixture.LevelScene, level.World.SceneName);
        level.World.StepSeconds(0.1f);
        Assert.Equal("MainMenu", level.World.SceneName);
    }

    [Theory]
    [InlineData("V", VRMode.None, VRMode.Cardboard)]
    [InlineData("PadY", VRMode.None, VRMode.Cardboard)]
    [InlineData("PadY", VRMode.Cardboard, VRMode.None)]
    [InlineData("PadB", VRMode.None, VRMode.None)]
    public void The_keyboard_and_the_pad_reach_the_presentation_switch_and_the_way_back(string press, VRMode from, VRMode to)
    {
        using var level = WithInterface(out _).Open(from);
        var feed = level.Engine.Input.Feed;
        // Each case becomes one delegate that sets its key or button down or up, so press and
        // release share the same steps. Anything but V and PadY falls to B.
        Action<bool> hold = press switch
        {
            "V" => down => feed.SetKey(Key.V, down),
            "PadY" => down => feed.SetGamepadButton(GamepadButton.Y, down),
            _ => down => feed.SetGamepadButton(GamepadButton.B, down),
        };
        hold(true);
        level.World.Step();
        hold(false);
        // Long enough for either one-second wait, the presentation switch or the way back to the
        // menu.
        level.World.StepSeconds(1.2f);
        Assert.Equal(to, ApplicationController.Instance!.CurrentVRMode);
        Assert.Equal(press == "PadB" ? "MainMenu" : LevelFixture.LevelScene, level.World.SceneName);
    }

    [Fact]
    public void A_second_message_stays_two_seconds_then_fades_over_one()
    {
        using var level = WithInterface(out _).Open();
        var ui = IngameUIController.Instance!;
        var text = ui.textVrIncompatibleDevice!;
        ui.ShowCutomMessage("first");
        level.World.StepSeconds(1f);
        ui.ShowCutomMessage("second");
        Assert.Equal("second", text.Value);
        // The first message is now 2.9 s old and would be fading had its timer survived. Full
        // alpha shows that the second message restarted the count.
        level.World.StepSeconds(1.9f);
        Assert.Equal(1f, text.FadeAlpha, 3);
        // 2.5 s after the second message the fade is half done, so alpha is near 0.5; at 3.1 s it
        // has reached zero.
        level.World.StepSeconds(0.6f);
        Assert.InRange(text.FadeAlpha, 0.3f, 0.7f);
        level.World.StepSeconds(0.6f);
        Assert.Equal(0f, text.FadeAlpha, 3);
        Assert.True(text.SceneObject.ActiveSelf);
    }
}
