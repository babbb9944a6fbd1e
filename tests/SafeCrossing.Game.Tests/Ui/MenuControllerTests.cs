/*
 * Tests the main menu in its standard and headset forms: moving between screens, choosing levels,
 * settings, practice, saving and leaving. Each test opens a MenuFixture in one mode, calls the
 * controller's click handlers or feeds keys and buttons, and steps simulated time where a fade or
 * a scene change is involved. The application keeps the last and previous screens while scenes are
 * replaced, which is what lets a newly loaded menu resume where the old one stood. The fixture
 * looks its controller up afresh on each access, so menu.Menu follows a scene change while a saved
 * reference does not. The application is a static instance, so one fixture is disposed before the
 * next is opened.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Ui;
using Screen = SafeCrossing.Game.Ui.MenuController.Screen;

namespace SafeCrossing.Game.Tests.Ui;

public sealed class MenuControllerTests
{
    /// <summary>
    /// Maps one word of a test case to a click handler. An unknown word throws, so a misspelt case
    /// fails instead of passing with a step left out.
    /// </summary>
    private static void Act(MenuController menu, string action)
    {
        switch (action)
        {
            case "play": menu.OnPlayClick(); break;
            case "settings": menu.OnSettingClick(); break;
            case "information": menu.OnInformationClick(); break;
            case "tutorial": menu.OnTutorialClick(); break;
            case "back": menu.OnBackAction(); break;
            case "english": menu.OnLanguageChangeClick(1); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// Actions run left to right, separated by spaces. In "settings back play tutorial back" the
    /// tutorial was opened from the levels, so the last back lands on LevelSelect; the earlier
    /// visit to the settings must not linger as the way back.
    /// </summary>
    [Theory]
    [InlineData("play", Screen.LevelSelect)]
    [InlineData("settings", Screen.Settings)]
    [InlineData("information", Screen.Information)]
    [InlineData("settings tutorial back", Screen.Settings)]
    [InlineData("play tutorial back", Screen.LevelSelect)]
    [InlineData("settings back", Screen.Home)]
    [InlineData("information back", Screen.Home)]
    [InlineData("play back", Screen.Home)]
    [InlineData("settings back play tutorial back", Screen.LevelSelect)]
    [InlineData("play back settings tutorial back", Screen.Settings)]
    [InlineData("settings english", Screen.Settings)]
    public void The_screens_follow_the_players_choices_in_both_variants(string actions, Screen expected)
    {
        foreach (var mode in new[] { VRMode.None, VRMode.Cardboard })
        {
            // Disposed at the end of each pass, so the second mode starts with its own world and
            // no remembered screen.
            using var menu = new MenuFixture().Open(mode);
            foreach (var action in actions.Split(' ')) Act(menu.Menu, action);
            Assert.Equal(expected, menu.Menu.currentActiveScreen);
            // The application's record must match the controller's screen, because a menu loaded
            // later opens from that record.
            Assert.Equal(expected, ApplicationController.Instance!.lastScreenType);
        }
    }

    [Fact]
    public void Each_screen_shows_its_own_controls_and_the_tutorial_leaves_the_back_button_shown()
    {
        using var menu = new MenuFixture().Open();
        var m = menu.Std;
        Assert.True(m.buttonPlay!.SceneObject.ActiveSelf && m.imageTrivol!.ActiveSelf);
        menu.Menu.OnSettingClick();
        Assert.False(m.buttonPlay.SceneObject.ActiveSelf || m.imageTrivol.ActiveSelf);
        Assert.All(new[] { m.buttonSettingsSound, m.buttonBack, m.buttonTutorial, m.buttonLanguagePL, m.buttonLanguageEN }, b => Assert.True(b!.SceneObject.ActiveSelf));
        menu.Menu.OnTutorialClick();
        Assert.True(m.scrollViewTutorial!.SceneObject.ActiveSelf);
        // The tutorial hides the controls of the settings page it was opened from, and going back
        // hides the tutorial view again.
        Assert.False(m.buttonSettingsSound!.SceneObject.ActiveSelf);
        menu.Menu.OnBackAction();
        Assert.False(m.scrollViewTutorial.SceneObject.ActiveSelf);
        Assert.True(m.buttonBack!.SceneObject.ActiveSelf);
        // NONE is no destination: asking for it leaves the current screen as it was.
        menu.Menu.ShowScreen(Screen.NONE);
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// Switching the presentation replaces the menu scene, so both the open tutorial and the screen
    /// behind it must outlive the controller that showed them.
    /// </summary>
    [Theory]
    [InlineData(Screen.Settings, VRMode.None)]
    [InlineData(Screen.LevelSelect, VRMode.None)]
    [InlineData(Screen.Settings, VRMode.Cardboard)]
    [InlineData(Screen.LevelSelect, VRMode.Cardboard)]
    public void The_tutorial_still_knows_its_way_back_after_the_presentation_is_switched(Screen from, VRMode start)
    {
        using var menu = new MenuFixture().Open(start);
        if (from == Screen.Settings) menu.Menu.OnSettingClick();
        else menu.Menu.OnPlayClick();
        menu.Menu.OnTutorialClick();
        var other = start == VRMode.None ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU;
        // Each form has its own way to switch: the standard menu through its click handler, the
        // headset menu through its gaze button.
        if (start == VRMode.None) menu.Menu.OnSettingsVRModeClick();
        else menu.Vr.buttonChangeMode!.ActivateButton();
        menu.StepUntilScene(other);
        // The scene name changes first; two more steps let the new menu start before its screen is
        // read.
        menu.World.Step(2);
        Assert.Equal(Screen.Tutorial, menu.Menu.currentActiveScreen);
        Assert.Equal(start == VRMode.None ? MenuController.MenuType.VR : MenuController.MenuType.Standard, menu.Menu.menuType);
        menu.Menu.OnBackAction();
        Assert.Equal(from, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// The first visit to the levels sets gameCompletedSequencePlayed and writes the progress. A
    /// later visit finds the flag set and writes nothing.
    /// </summary>
    [Fact]
    public void The_first_opening_of_the_level_selection_saves_once()
    {
        using var menu = new MenuFixture().Open();
        Assert.False(ApplicationController.Instance!.gameCompletedSequencePlayed);
        menu.Menu.OnPlayClick();
        Assert.True(ApplicationController.Instance.gameCompletedSequencePlayed);
        // The fallback of -1 tells a missing key from a stored value. The levels are stored as one
        // "0." for each of the ten, none completed.
        Assert.Equal(1, menu.Store.GetInt(SaveData.gameCompletedKey, -1));
        Assert.Equal("0.0.0.0.0.0.0.0.0.0.", menu.Store.GetString(SaveData.levelsCompletedKey));
        Assert.False(menu.Menu.levelMessage!.IsShown);
        // Emptying the store makes a second save visible: had the next visit written again, the
        // key would be back.
        menu.Store.DeleteAll();
        menu.Menu.OnBackAction();
        menu.Menu.OnPlayClick();
        Assert.False(menu.Store.HasKey(SaveData.gameCompletedKey));
    }

    [Fact]
    public void The_first_opening_of_the_level_selection_says_so_when_its_save_fails()
    {
        var folder = Directory.CreateTempSubdirectory("sc-menu-save-").FullName;
        try
        {
            // The store gets its path while the folder exists, so the menu opens normally and only
            // the later save runs into the obstacle.
            var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
            using var menu = new MenuFixture(new KeyValueStore(Path.Combine(data, "progress.json"))).Open();
            // A file stands where the data folder was: nothing can be written there.
            Directory.Delete(data);
            File.WriteAllText(data, "");
            menu.Menu.OnPlayClick();
            // A failed save does not hold the player up: the level selection opens all the same
            // and the message appears on it, in Polish, the starting language.
            Assert.Equal(Screen.LevelSelect, menu.Menu.currentActiveScreen);
            Assert.True(menu.Menu.levelMessage!.IsShown);
            Assert.Equal("Nie zapisano.", menu.Menu.levelMessage.ShownText);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The wait belongs to the first choice and the target to the last. With choices at 0 s and 0.3
    /// s, the menu is still shown at 0.5 s and level 2 is loaded by 0.6 s, sooner than a wait
    /// restarted by the second choice would end.
    /// </summary>
    [Fact]
    public void Two_level_choices_in_the_headset_menu_within_the_fade_start_the_last()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        menu.Menu.OnPlayClick();
        menu.Vr.buttonsLevels[0]!.ActivateButton();
        menu.World.StepSeconds(0.3f);
        menu.Vr.buttonsLevels[1]!.ActivateButton();
        menu.World.StepSeconds(0.2f);
        Assert.Equal(TagManager.SCENE_NAME_VR_MENU, menu.World.SceneName);
        // The first choice's wait ends first and loads the level chosen since.
        menu.World.StepSeconds(0.1f);
        Assert.Equal(TagManager.SCENE_NAME_LEVEL2, menu.World.SceneName);
    }

    /// <summary>
    /// In the standard menu a level takes two taps: the first marks it, the second on the same
    /// level starts it.
    /// </summary>
    [Fact]
    public void A_first_tap_lifts_a_level_over_the_shadow_a_second_starts_it_after_the_fade()
    {
        using var menu = new MenuFixture().Open();
        menu.Menu.OnPlayClick();
        var m = menu.Std;
        menu.Menu.OnLevelItemClick(1);
        Assert.True(m.levelSelectionShadow!.ActiveSelf);
        Assert.Equal(MenuController.SelectedLevelScale, m.buttonsLevels[1]!.Transform.LocalScale.X);
        // The button is moved under the shadow object, so it is drawn with the shadow and not with
        // the other levels. Clearing the choice must put it back under the level section.
        Assert.Same(m.levelSelectionShadow.Transform, m.buttonsLevels[1]!.Transform.Parent);
        Assert.All(m.buttonsLevels.Where((_, i) => i != 1), b => Assert.Equal(MenuController.LevelScale, b!.Transform.LocalScale.X));

        // Back clears the choice and stays on the level selection.
        menu.Menu.OnBackAction();
        Assert.False(m.levelSelectionShadow.ActiveSelf);
        Assert.Same(m.sectionLevelSelect!.Transform, m.buttonsLevels[1]!.Transform.Parent);
        // -1 stands for no chosen level; indices count from 0, so 0 is a real choice.
        Assert.Equal(-1, menu.Menu.currentlySelectedLevel);
        Assert.Equal(Screen.LevelSelect, menu.Menu.currentActiveScreen);

        menu.Menu.OnLevelItemClick(0);
        menu.Menu.OnLevelItemClick(0);
        // The fade starts with the second tap, while the scene changes only between 0.5 s and 0.6
        // s later.
        Assert.True(menu.Menu.cameraFade!.IsFading);
        menu.World.StepSeconds(0.5f);
        Assert.Equal(TagManager.SCENE_NAME_MENU, menu.World.SceneName);
        menu.World.StepSeconds(0.1f);
        Assert.Equal(TagManager.SCENE_NAME_LEVEL1, menu.World.SceneName);
    }

    [Theory]
    [InlineData(VRMode.None)]
    [InlineData(VRMode.Cardboard)]
    public void A_level_still_being_made_is_listed_as_coming_and_choosing_it_says_so(VRMode mode)
    {
        // Started before the menu opens, so errors from loading it are caught too.
        using var log = LogCapture.Start();
        using var menu = new MenuFixture().Open(mode);
        menu.Menu.OnPlayClick();
        var buttons = mode == VRMode.None ? menu.Std.buttonsLevels.Select(b => b!.SceneObject) : menu.Vr.buttonsLevels.Select(b => b!.SceneObject);
        var marks = buttons.Select(b => b.GetComponent<LevelButton>()!.ComingMark!.ActiveSelf).ToArray();
        // The fixture registers scenes for the first two levels only, so the marks begin at index
        // 2 and run to the tenth level.
        Assert.Equal([false, false, true, true, true, true, true, true, true, true], marks);

        // Index 4 has no scene. The choice must end in the message alone, with no level marked as
        // selected.
        menu.Menu.OnLevelItemClick(4);
        Assert.True(menu.Menu.levelMessage!.IsShown);
        Assert.Equal("Wkrótce!", menu.Menu.levelMessage.ShownText);
        Assert.Equal(-1, menu.Menu.currentlySelectedLevel);
        // Four seconds outlast the message and also any fade, so an unwanted scene change would
        // have shown by now.
        menu.World.StepSeconds(4f);
        Assert.False(menu.Menu.levelMessage.IsShown);
        Assert.Equal(mode == VRMode.None ? TagManager.SCENE_NAME_MENU : TagManager.SCENE_NAME_VR_MENU, menu.World.SceneName);
        // The scene name alone would not reveal a failed attempt to load; the log would.
        Assert.DoesNotContain(log.Errors, e => e.Message.Contains("scene", StringComparison.Ordinal));
    }

    /// <summary>
    /// Completion is set before the levels are opened, and each button reads the flag of its own
    /// index. The two star objects of a button are opposites: exactly one of them is shown.
    /// </summary>
    [Fact]
    public void The_stars_follow_the_completion_flags_by_the_buttons_place()
    {
        using var menu = new MenuFixture().Open();
        ApplicationController.Instance!.SetLevelStatus(0, true);
        menu.Menu.OnPlayClick();
        var first = menu.Std.buttonsLevels[0]!.SceneObject.GetComponent<LevelButton>()!;
        var second = menu.Std.buttonsLevels[1]!.SceneObject.GetComponent<LevelButton>()!;
        Assert.Equal((true, false), (first.StarCompleted!.ActiveSelf, first.StarNotComleted!.ActiveSelf));
        Assert.Equal((false, true), (second.StarCompleted!.ActiveSelf, second.StarNotComleted!.ActiveSelf));
    }

    [Fact]
    public void Back_on_home_sends_the_game_to_the_background_and_stays_on_home()
    {
        using var log = LogCapture.Start();
        using var menu = new MenuFixture().Open();
        var sent = 0;
        // Counts requests to the host, since the test has no window that could really go to the
        // background.
        menu.Engine.Display.SendToBackRequested += () => sent++;
        menu.Menu.OnBackAction();
        Assert.Equal(1, sent);
        Assert.True(log.Contains("Prompt to exit application (?)"));
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// The same key has two meanings. In the standard menu it goes back one screen; in the headset
    /// menu it leaves the headset first and keeps the screen, so a second press is needed to go
    /// back.
    /// </summary>
    [Fact]
    public void The_back_key_goes_back_a_screen_in_the_standard_menu_and_leaves_the_headset_menu_for_the_standard_one()
    {
        // The block disposes the standard fixture before the headset one is built, as both use the
        // static application instance.
        using (var standard = new MenuFixture().Open())
        {
            standard.Menu.OnSettingClick();
            PressEscape(standard);
            Assert.Equal(Screen.Home, standard.Menu.currentActiveScreen);
        }
        using var headset = new MenuFixture().Open(VRMode.Cardboard);
        headset.Menu.OnSettingClick();
        PressEscape(headset);
        // Out of the headset, the menu is the one whose buttons take clicks, on the same screen.
        Assert.Equal(VRMode.None, ApplicationController.Instance!.CurrentVRMode);
        headset.StepUntilScene(TagManager.SCENE_NAME_MENU);
        // One more step lets the newly loaded standard menu start and take over the remembered
        // screen.
        headset.World.Step();
        Assert.Equal(MenuController.MenuType.Standard, headset.Menu.menuType);
        Assert.Equal(Screen.Settings, headset.Menu.currentActiveScreen);
        PressEscape(headset);
        Assert.Equal(Screen.Home, headset.Menu.currentActiveScreen);
    }

    [Fact]
    public void The_gamepads_B_leaves_the_headset_menu_for_the_standard_one_and_then_goes_back_a_screen()
    {
        using var headset = new MenuFixture().Open(VRMode.Cardboard);
        // The pad is connected before its first button is fed.
        headset.Engine.Input.Feed.SetGamepadConnected(true);
        headset.Menu.OnSettingClick();
        PressB(headset);
        headset.StepUntilScene(TagManager.SCENE_NAME_MENU);
        // The extra steps give a repeated reaction time to show. One press of B must only leave
        // the headset; the screen stays Settings until B is pressed again.
        headset.World.Step(5);
        Assert.Equal(TagManager.SCENE_NAME_MENU, headset.World.SceneName);
        Assert.Equal(VRMode.None, ApplicationController.Instance!.CurrentVRMode);
        Assert.Equal(Screen.Settings, headset.Menu.currentActiveScreen);
        PressB(headset);
        Assert.Equal(Screen.Home, headset.Menu.currentActiveScreen);
    }

    /// <summary>
    /// Whether the host can end the game is judged by whether something listens to QuitRequested,
    /// so the two halves differ only in that handler.
    /// </summary>
    [Fact]
    public void Quit_on_home_ends_the_game_and_is_offered_only_where_the_host_can_end_it()
    {
        using (var cannot = new MenuFixture().Open())
        {
            Assert.False(cannot.Std.buttonQuit!.SceneObject.ActiveSelf);
        }
        // Built but not yet opened, so the handler is in place when the menu decides whether to
        // show the quit button.
        using var menu = new MenuFixture();
        var quits = 0;
        menu.Engine.Display.QuitRequested += () => quits++;
        menu.Open();
        Assert.True(menu.Std.buttonQuit!.SceneObject.ActiveSelf);
        // Where it is offered, the button belongs to Home alone: it goes with the other Home
        // controls and returns with them.
        menu.Menu.OnSettingClick();
        Assert.False(menu.Std.buttonQuit.SceneObject.ActiveSelf);
        menu.Menu.OnBackAction();
        Assert.True(menu.Std.buttonQuit.SceneObject.ActiveSelf);
        menu.Menu.OnQuitClick();
        Assert.Equal(1, quits);
    }

    /// <summary>
    /// Holds the button for one step and then steps again with it released, so a following call
    /// counts as a new press and not as one long hold.
    /// </summary>
    private static void PressB(MenuFixture menu)
    {
        menu.Engine.Input.Feed.SetGamepadButton(GamepadButton.B, true);
        menu.World.Step();
        menu.Engine.Input.Feed.SetGamepadButton(GamepadButton.B, false);
        menu.World.Step();
    }

    /// <summary>
    /// The keyboard twin of PressB, with the same step after the release for the same reason.
    /// </summary>
    private static void PressEscape(MenuFixture menu)
    {
        menu.Engine.Input.Feed.SetKey(Key.Escape, true);
        menu.World.Step();
        menu.Engine.Input.Feed.SetKey(Key.Escape, false);
        menu.World.Step();
    }

    [Fact]
    public void Sound_off_stops_the_menu_music_and_sound_on_starts_a_fresh_one()
    {
        using var menu = new MenuFixture().Open();
        var host = menu.Menu.SceneObject;
        var music = host.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying);
        menu.Menu.OnSettingClick();
        menu.Menu.OnSettingsSoundClick();
        // The music source is removed from the menu object rather than paused; the step lets that
        // removal take effect before the component is looked up.
        menu.World.Step();
        Assert.True(menu.Sound.SoundMuted);
        Assert.Null(host.GetComponent<Engine.Audio.AudioSource>());
        Assert.Same(menu.SoundOff, menu.Std.imageSoundToggleGraphic!.Sprite);
        menu.Menu.OnSettingsSoundClick();
        var fresh = host.GetComponent<Engine.Audio.AudioSource>()!;
        // The old source is gone for good, so switching the sound on must add and start a new one.
        Assert.NotSame(music, fresh);
        Assert.True(fresh.IsPlaying);
        Assert.Same(menu.SoundOn, menu.Std.imageSoundToggleGraphic.Sprite);
    }

    /// <summary>
    /// The headset menu has no sprites to exchange: sound is shown by two objects of which one is
    /// active, and the languages by the materials on the buttons' meshes. Polish is the language at
    /// the start, so its button begins with the "on" material.
    /// </summary>
    [Fact]
    public void The_headset_menu_shows_sound_and_languages_by_swapping_marks_and_materials()
    {
        using var menu = new MenuFixture().Open(VRMode.Cardboard);
        menu.Menu.OnSettingClick();
        Assert.True(menu.Vr.objectSoundOn!.ActiveSelf);
        Assert.False(menu.Vr.objectSoundOff!.ActiveSelf);
        Assert.Same(menu.VrPlOn, Renderer(menu.Vr.buttonLanguagePL!));
        Assert.Same(menu.VrEnOff, Renderer(menu.Vr.buttonLanguageEN!));
        Assert.Same(menu.VrTutorial.valuePL, Renderer(menu.Vr.buttonTutorial!));
        menu.Vr.buttonSettingsSound!.ActivateButton();
        Assert.False(menu.Vr.objectSoundOn.ActiveSelf);
        Assert.True(menu.Vr.objectSoundOff.ActiveSelf);
        menu.Vr.buttonLanguageEN!.ActivateButton();
        Assert.Same(menu.VrPlOff, Renderer(menu.Vr.buttonLanguagePL));
        Assert.Same(menu.VrEnOn, Renderer(menu.Vr.buttonLanguageEN));
        Assert.Same(menu.VrTutorial.valueEN, Renderer(menu.Vr.buttonTutorial));
    }

    /// <summary>
    /// Returns the button's shared material, which the callers compare by reference with the
    /// fixture's own instances.
    /// </summary>
    private static Engine.Rendering.Material Renderer(VRButton? button) => button!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial;

    /// <summary>
    /// Covers two texts at once: a label on the settings page, visible during the change, and the
    /// words of the information view, which stays hidden until the end.
    /// </summary>
    [Fact]
    public void A_language_change_rewrites_shown_texts_at_once_and_hidden_ones_when_shown()
    {
        using var menu = new MenuFixture().Open();
        var info = menu.Std.scrollViewInformation!.SceneObject.Transform.Find("Words")!.SceneObject;
        info.GetComponent<LocalizationRefresh_TMP>()!.localizationString = menu.Words;
        var shown = menu.Std.buttonSettingsSound!.SceneObject;
        var label = new Engine.Objects.SceneObject(menu.Engine, "Label", shown.Transform);
        label.AddComponent<Engine.Interface.Text>();
        // The sound button is still hidden on Home, so the string is set before the label first
        // becomes active.
        label.AddComponent<LocalizationRefresh_TMP>().localizationString = menu.Words;
        menu.Menu.OnSettingClick();
        Assert.Equal("Witaj", label.GetComponent<Engine.Interface.Text>()!.Value);
        Assert.Same(menu.PlOn, menu.Std.buttonLanguagePL!.SceneObject.GetComponent<Engine.Interface.Image>()!.Sprite);

        menu.Menu.OnLanguageChangeClick(1);
        Assert.Equal("Hello", label.GetComponent<Engine.Interface.Text>()!.Value);
        Assert.Same(menu.PlOff, menu.Std.buttonLanguagePL.SceneObject.GetComponent<Engine.Interface.Image>()!.Sprite);
        Assert.Same(menu.EnOn, menu.Std.buttonLanguageEN!.SceneObject.GetComponent<Engine.Interface.Image>()!.Sprite);
        Assert.Same(menu.Tutorial.valueEN, menu.Std.buttonTutorial!.SceneObject.GetComponent<Engine.Interface.Image>()!.Sprite);
        // Still empty: neither setting the string nor changing the language writes to a hidden
        // text. Opening the information screen does.
        Assert.Equal("", info.GetComponent<Engine.Interface.Text>()!.Value);
        menu.Menu.OnBackAction();
        menu.Menu.OnInformationClick();
        Assert.Equal("Hello", info.GetComponent<Engine.Interface.Text>()!.Value);
    }

    [Fact]
    public void A_menu_loaded_on_the_remembered_tutorial_goes_back_to_the_remembered_settings()
    {
        using var menu = new MenuFixture().Open();
        var app = ApplicationController.Instance!;
        // Writes the record as an earlier menu would have left it, with the tutorial open and the
        // settings behind it, then loads a new menu from it.
        app.lastScreenType = Screen.Tutorial;
        app.previousScreenType = Screen.Settings;
        app.StartScene(TagManager.SCENE_NAME_MENU);
        menu.World.Step(2);
        Assert.Equal(Screen.Tutorial, menu.Menu.currentActiveScreen);
        Assert.True(menu.Std.scrollViewTutorial!.SceneObject.ActiveSelf);
        // The fixture builds the play button shown, so finding it hidden proves that the menu
        // applied the remembered screen and did not merely keep its built state.
        Assert.False(menu.Std.buttonPlay!.SceneObject.ActiveSelf);
        menu.Menu.OnBackAction();
        Assert.Equal(Screen.Settings, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// Each case holds the clicks that lead to the practice as a delegate. The member is public and
    /// static because xUnit reads it through MemberData.
    /// </summary>
    public static TheoryData<string, Action<MenuController>, Screen> PracticeStarts => new()
    {
        // how the practice was reached, the steps there, the screen its end returns to
        { "how to play, from the settings", m => { m.OnSettingClick(); m.OnTutorialClick(); }, Screen.Settings },
        { "how to play, from the levels", m => { m.OnPlayClick(); m.OnTutorialClick(); }, Screen.LevelSelect },
        { "the offer on the levels", m => m.OnPlayClick(), Screen.LevelSelect },
    };

    /// <summary>
    /// Starting the practice from the tutorial page must skip that page on return: "settings,
    /// tutorial, practice" comes back to Settings, not to Tutorial.
    /// </summary>
    [Theory]
    [MemberData(nameof(PracticeStarts))]
    public void The_practice_returns_to_the_screen_it_was_started_from_not_to_the_how_to_play_page(string name, Action<MenuController> reach, Screen back)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var menu = new MenuFixture().Open();
        reach(menu.Menu);
        menu.Menu.OnPracticeClick();
        // Long enough for the fade of about half a second that precedes a scene change.
        menu.World.StepSeconds(0.6f);
        Assert.Equal("Practice", menu.World.SceneName);
        // Stands for the end of the practice: the application loads the menu, and the new
        // controller picks its screen from what was remembered.
        ApplicationController.Instance!.LoadMenuScene();
        menu.StepUntilScene(TagManager.SCENE_NAME_MENU);
        menu.World.Step();
        Assert.Equal(back, menu.Menu.currentActiveScreen);
        // Back from there still knows its way home.
        menu.Menu.OnBackAction();
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);
    }

    /// <summary>
    /// The offer disappears in two ways, each with its own fixture: by completing a level, or by
    /// starting the practice once.
    /// </summary>
    [Fact]
    public void The_practice_is_offered_on_the_levels_to_a_player_who_has_played_nothing_until_it_or_a_level_is_played()
    {
        using (var fresh = new MenuFixture().Open())
        {
            Assert.False(fresh.Menu.practiceOffer!.ActiveSelf);
            fresh.Menu.OnPlayClick();
            // The offer sits inside the level section, so ActiveSelf alone could be true on a
            // hidden page. ActiveInHierarchy shows that the player can see it.
            Assert.True(fresh.Menu.practiceOffer.ActiveInHierarchy);
            // Not in the way: the levels start as ever.
            fresh.Menu.OnLevelItemClick(0);
            fresh.Menu.OnLevelItemClick(0);
            fresh.StepUntilScene(TagManager.SCENE_NAME_LEVEL1);
            // Marks the level completed by hand instead of playing it; the flag is what the next
            // menu looks at.
            ApplicationController.Instance!.SetLevelStatus(0, true);
            ApplicationController.Instance.LoadMenuScene();
            fresh.StepUntilScene(TagManager.SCENE_NAME_MENU);
            fresh.World.Step();
            Assert.Equal(Screen.LevelSelect, fresh.Menu.currentActiveScreen);
            Assert.False(fresh.Menu.practiceOffer!.ActiveSelf);
        }
        using var tried = new MenuFixture().Open();
        tried.Menu.OnPlayClick();
        // No level is completed in this half, so the missing offer at the end can only come from
        // the practice having been started.
        tried.Menu.OnPracticeClick();
        tried.World.StepSeconds(0.6f);
        ApplicationController.Instance!.LoadMenuScene();
        tried.StepUntilScene(TagManager.SCENE_NAME_MENU);
        tried.World.Step();
        Assert.Equal(Screen.LevelSelect, tried.Menu.currentActiveScreen);
        Assert.False(tried.Menu.practiceOffer!.ActiveSelf);
    }
}
