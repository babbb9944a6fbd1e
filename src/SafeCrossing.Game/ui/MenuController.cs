/*
 * Runs the main menu by switching groups of scene objects on and off, using one set of references
 * for the flat presentation and another for the headset. Enabling the component registers it with
 * the application controller and reopens the remembered screen. Every change of screen then goes
 * through ShowScreen, which hides the old controls, records where the player came from and shows
 * the new ones. The current and previous screens are mirrored into the application controller, so
 * a menu enabled later can pick them up. Starting a level, starting the practice and switching
 * presentation each run as a sequence that fades the camera, waits and only then asks the
 * application controller for the change.
 */
using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The main menu of either presentation: five screens (Home, Settings, Information, the level
/// selection and the tutorial), shown by enabling their objects. The screen shown last is kept
/// in the application controller, so the menu comes back on it after a level.
/// </summary>
public class MenuController : Component
{
    /// <summary>
    /// FadeWaitSeconds must stay longer than this: the sequences start the 0.5 s fade and wait 0.55
    /// s, which leaves 0.05 s for the picture to finish darkening before the scene or menu changes.
    /// </summary>
    public const float FadeSeconds = 0.5f;
    public const float FadeWaitSeconds = 0.55f;
    /// <summary>
    /// The resting scale of a standard level button. PutBackLevelButtons writes it to the whole
    /// list, so a different scale set on a single button in the scene is lost at the first
    /// selection.
    /// </summary>
    public const float LevelScale = 1.2f;
    public const float SelectedLevelScale = 1.75f;

    /// <summary>
    /// The numeric order matters: ShowScreen accepts the range from Home to Tutorial, and NONE lies
    /// outside it. A new screen has to fall within that range and needs a case in ShowStandard,
    /// ShowVR and HideCurrentScreen, or its controls will not appear or will stay visible after it
    /// is left.
    /// </summary>
    public enum Screen
    {
        Home = 0,
        Settings = 1,
        Information = 2,
        LevelSelect = 3,
        Tutorial = 4,
        NONE = 5,
    }

    /// <summary>
    /// Selects which reference set, stdMenu or vrMenu, the show, hide and picture methods work on.
    /// It also decides whether a level starts at the first click or the second.
    /// </summary>
    public enum MenuType
    {
        Standard = 0,
        VR = 1,
    }

    public MenuType menuType;
    public VRCameraFade? cameraFade;
    public StandardMenu stdMenu = new();
    public VRMenu vrMenu = new();
    public AudioClip? menuMusic;

    /// <summary>Where the menu says that a chosen level is still being made.</summary>
    public MenuMessage? levelMessage;

    /// <summary>
    /// Passed to levelMessage when a clicked level has no scene; the click then ends without
    /// changing the selection.
    /// </summary>
    public LocalizationString? levelComingText;

    /// <summary>Said in the same place when the finished game's flag could not be stored.</summary>
    public LocalizationString? saveFailedText;

    /// <summary>The scene that the tutorial's "try it" opens.</summary>
    public string practiceScene = "Practice";

    /// <summary>Shown on the level selection to a player who has not completed a level nor tried the practice.</summary>
    public SceneObject? practiceOffer;

    /// <summary>
    /// HideCurrentScreen reads this to know which controls to switch off, so it has to name the
    /// screen really on view until hiding is done. It begins as Home, which means that the first
    /// ShowScreen of a new menu hides Home's controls.
    /// </summary>
    [NotSceneField] public Screen currentActiveScreen = Screen.Home;
    /// <summary>
    /// Where Back from the tutorial leads, when it is LevelSelect or Settings. It is not a full
    /// history: passing through Home leaves those two values in place.
    /// </summary>
    [NotSceneField] public Screen previuosScreenType = Screen.Home;
    /// <summary>
    /// Zero-based index of the chosen level, with -1 for none. In the standard menu it also tells a
    /// first click, which selects, from a second one, which starts.
    /// </summary>
    [NotSceneField] public int currentlySelectedLevel = -1;
    /// <summary>
    /// Set once a level or the practice is about to start. While it is set, the practice, Quit and
    /// the click that clears the selection do nothing.
    /// </summary>
    [NotSceneField] public bool isChangingScene;

    /// <summary>
    /// Set by the first Escape or B press in the headset menu, so that further presses while the
    /// switch is under way do not ask for it again.
    /// </summary>
    private bool _leavingHeadset;

    private static ApplicationController? App => ApplicationController.Instance;


    protected override void OnEnable()
    {
        // Registration comes before the first screen is shown, so code that asks the application
        // controller for the menu, as the intro does, can find this one.
        App?.AssignMenuController(this);
        Initialize();
    }

    protected override void Update()
    {
        // Keys go to the players' screens first, then Escape or gamepad B is tried in order: leave
        // the headset menu, end a VR mode still active under the standard menu, and only then act
        // as Back.
        var input = Engine.Input;
        // The players' screens over the menu answer their own keys.
        if (Players.PlayersScreen.IsOpen && menuType == MenuType.Standard) return;
        if (Players.PlayersScreen.TakesKeys) return;
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.B)) return;
        var app = App;
        if (menuType == MenuType.VR && app is not null)
        {
            // Out of the headset means the standard menu, whose buttons take clicks; the gaze
            // signs of this one would be a menu that only looks clickable.
            if (_leavingHeadset) return;
            _leavingHeadset = true;
            Log.Info("Escape: the headset menu gives way to the standard menu");
            app.SwitchMenuMode();
        }
        else if (app is not null && app.CurrentVRMode != VRMode.None) app.ChangeVRMode(VRMode.None, false);
        else OnBackAction();
    }

    public virtual void Initialize()
    {
        var app = App;
        app?.ChangeGameState(GameState.Menu);
        // Has to be restored before ShowScreen runs, because ShowScreen reads it and writes the
        // result back to the application controller. With LevelSelect remembered as previous and
        // Tutorial as last, the reopened tutorial still goes back to the level selection.
        previuosScreenType = app?.previousScreenType ?? Screen.Home;
        // Without an application controller, or when Home or NONE was remembered, the menu opens
        // on Home.
        var last = app?.lastScreenType ?? Screen.Home;
        if (last != Screen.Home && last != Screen.NONE)
        {
            ShowScreen(last);
            currentActiveScreen = last;
        }
        else
        {
            ShowScreen(Screen.Home);
        }
        // The menu's own object goes along with the music; the sound button hands the same object
        // to StopMusic.
        SoundManager.Instance?.PlayMusic(menuMusic, SceneObject);
    }

    public virtual void ShowMenuScreen()
    {
        // Home is asked for after enabling, so the menu ends on Home even if enabling it has just
        // brought back a remembered screen. Home also becomes the remembered screen.
        SceneObject.SetActive(true);
        ShowScreen(Screen.Home);
    }

    public void ShowScreen(Screen newScreen)
    {
        // Must come before currentActiveScreen changes, since hiding goes by that field. Showing
        // the same screen again is allowed: its controls are hidden and shown anew with fresh
        // pictures, and the previous screen stays as it was.
        HideCurrentScreen();
        if (newScreen != currentActiveScreen)
        {
            // Example: going from Settings to Home records Settings. Going on from Home to
            // LevelSelect keeps Settings, and from there to Tutorial records LevelSelect, so Back
            // returns to the level selection. The value that the Home branch puts in
            // currentActiveScreen is only passing; a valid new screen replaces it below.
            var leaving = currentActiveScreen;
            // Home is never recorded over the screen that the tutorial returns to.
            if (leaving == Screen.Home && previuosScreenType is Screen.LevelSelect or Screen.Settings) currentActiveScreen = previuosScreenType;
            else previuosScreenType = leaving;
            if (App is { } app) app.previousScreenType = previuosScreenType;
        }
        // The old screen is already hidden at this point, so asking for NONE leaves no screen in
        // its place and does not change the remembered last screen.
        if (newScreen is < Screen.Home or > Screen.Tutorial)
        {
            Log.Info("Incorrect screen type.");
            return;
        }
        if (menuType == MenuType.Standard) ShowStandard(newScreen);
        else ShowVR(newScreen);
        currentActiveScreen = newScreen;
        if (App is { } controller) controller.lastScreenType = newScreen;
        Log.Info($"Menu screen {newScreen}");
    }

    /// <summary>
    /// Only switches controls on, relying on HideCurrentScreen having cleared the old screen.
    /// Pictures that depend on sound or language are set at each opening, so they follow changes
    /// made while the screen was hidden.
    /// </summary>
    private void ShowStandard(Screen screen)
    {
        var m = stdMenu;
        var refs = ReferencesManager.Instance;
        switch (screen)
        {
            case Screen.Home:
                Show(m.buttonPlay, m.buttonInformation, m.buttonSettings);
                Show(m.imageTrivol);
                // Quit appears only where the display allows quitting. Hiding Home switches the
                // button off in either case, which does no harm if it was not shown.
                if (Engine.Display.CanQuit) Show(m.buttonQuit);
                break;
            case Screen.Settings:
                Show(m.buttonSettingsSound, m.buttonBack);
                if (m.imageSoundToggleGraphic.IsPresent()) m.imageSoundToggleGraphic.Sprite = SoundManager.SoundIsOff ? refs?.SpriteSoundOff : refs?.SpriteSoundOn;
                SetPicture(m.buttonTutorial, refs?.SpriteTutorialButton?.GetValue);
                Show(m.buttonTutorial, m.buttonLanguageEN, m.buttonLanguagePL);
                Show(m.settingsOptions);
                HandleLanguageButtons();
                break;
            case Screen.Information:
                Show(m.scrollViewInformation, m.buttonBack);
                break;
            case Screen.LevelSelect:
                Show(m.sectionLevelSelect);
                Show(m.buttonBack);
                SetPicture(m.buttonTutorialInLevelSelect, refs?.SpriteTutorialButton?.GetValue);
                // Stars and "coming soon" marks are worked out at each opening, so a level
                // completed since the last visit shows its new star.
                CheckCompletionStatusOnLevels();
                CheckEndGameCondition();
                SetActive(practiceOffer, OffersPractice);
                break;
            case Screen.Tutorial:
                Show(m.scrollViewTutorial, m.buttonBack);
                break;
        }
    }

    /// <summary>
    /// Follows ShowStandard case by case, but sets materials instead of sprites and has no Quit.
    /// Sound is shown by two objects, of which one is active, rather than by one image with two
    /// sprites. A screen changed in one method usually needs the same change in the other.
    /// </summary>
    private void ShowVR(Screen screen)
    {
        var m = vrMenu;
        var refs = ReferencesManager.Instance;
        switch (screen)
        {
            case Screen.Home:
                Show(m.buttonPlay, m.buttonInformation, m.buttonSettings);
                Show(m.imageTrivol);
                break;
            case Screen.Settings:
                Show(m.buttonSettingsSound);
                SetActive(m.objectSoundOn, !SoundManager.SoundIsOff);
                SetActive(m.objectSoundOff, SoundManager.SoundIsOff);
                Show(m.buttonBack);
                SetMaterial(m.buttonTutorial, refs?.MaterialTutorialVRButton?.GetValue);
                Show(m.buttonTutorial, m.buttonLanguageEN, m.buttonLanguagePL);
                Show(m.settingsOptions);
                HandleLanguageButtons();
                break;
            case Screen.Information:
                Show(m.scrollViewInformation);
                Show(m.buttonBack);
                break;
            case Screen.LevelSelect:
                Show(m.sectionLevelSelect);
                Show(m.buttonBack);
                SetMaterial(m.buttonTutorialInLevelSelect, refs?.MaterialTutorialVRButton?.GetValue);
                CheckCompletionStatusOnLevels();
                CheckEndGameCondition();
                SetActive(practiceOffer, OffersPractice);
                break;
            case Screen.Tutorial:
                Show(m.scrollViewTutorial);
                Show(m.buttonBack);
                break;
        }
    }

    /// <summary>Hides the screen shown now; the next ShowScreen brings one back.</summary>
    public void HideCurrentScreen()
    {
        // The cases must mirror ShowStandard and ShowVR: a control shown there and missed here
        // would stay over the next screen. Scene objects go through SetActive because Hide takes
        // components only.
        var standard = menuType == MenuType.Standard;
        var s = stdMenu;
        var v = vrMenu;
        switch (currentActiveScreen)
        {
            case Screen.Home:
                if (standard) Hide(s.buttonPlay, s.buttonInformation, s.buttonSettings, s.buttonQuit);
                else Hide(v.buttonPlay, v.buttonInformation, v.buttonSettings);
                SetActive(standard ? s.imageTrivol : v.imageTrivol, false);
                break;
            case Screen.Settings:
                if (standard) Hide(s.buttonSettingsSound, s.buttonBack, s.buttonTutorial, s.buttonLanguageEN, s.buttonLanguagePL);
                else Hide(v.buttonSettingsSound, v.buttonBack, v.buttonTutorial, v.buttonLanguageEN, v.buttonLanguagePL);
                SetActive(standard ? s.settingsOptions : v.settingsOptions, false);
                break;
            case Screen.Information:
                if (standard) Hide(s.scrollViewInformation, s.buttonBack);
                else
                {
                    SetActive(v.scrollViewInformation, false);
                    Hide(v.buttonBack);
                }
                break;
            case Screen.LevelSelect:
                SetActive(standard ? s.sectionLevelSelect : v.sectionLevelSelect, false);
                // The offer is switched on by the level selection alone, and only for some
                // players; switching it off here without a test covers both cases.
                SetActive(practiceOffer, false);
                if (standard) Hide(s.buttonBack);
                else Hide(v.buttonBack);
                break;
            case Screen.Tutorial:
                // The back button stays: Back from the tutorial leads to a screen that shows it anyway.
                if (standard) Hide(s.scrollViewTutorial);
                else SetActive(v.scrollViewTutorial, false);
                break;
        }
    }

    /// <summary>
    /// Gives the current language its "on" look and the other its "off" look. Called when Settings
    /// opens and again after a language change.
    /// </summary>
    private void HandleLanguageButtons()
    {
        var refs = ReferencesManager.Instance;
        var polish = Localization.language == GameLanguage.Polish;
        if (menuType == MenuType.Standard)
        {
            SetPicture(stdMenu.buttonLanguagePL, polish ? refs?.SpriteLangButtonOnPL : refs?.SpriteLangButtonOffPL);
            SetPicture(stdMenu.buttonLanguageEN, polish ? refs?.SpriteLangButtonOffEN : refs?.SpriteLangButtonOnEN);
        }
        else
        {
            SetMaterial(vrMenu.buttonLanguagePL, polish ? refs?.MaterialLangButtonOnPL : refs?.MaterialLangButtonOffPL);
            SetMaterial(vrMenu.buttonLanguageEN, polish ? refs?.MaterialLangButtonOffEN : refs?.MaterialLangButtonOnEN);
        }
    }

    private void CheckCompletionStatusOnLevels()
    {
        // Without an application controller the list is empty. A button past the end of the list
        // counts as not completed: with 4 flags and 6 buttons, the last two show the "not
        // completed" star.
        var progress = App?.LevelsProgress ?? [];
        var buttons = LevelButtons();
        for (var i = 0; i < buttons.Count; i++)
        {
            var level = buttons[i];
            if (!level.IsPresent()) continue;
            // The flag of the button's place in the list, not of the level it starts.
            var completed = i < progress.Length && progress[i];
            SetActive(level.StarCompleted, completed);
            SetActive(level.StarNotComleted, !completed);
            level.RefreshAvailability();
        }
    }

    private void CheckEndGameCondition()
    {
        var app = App;
        // Once the flag is set, later openings of the level selection stop here, so the save and
        // its possible failure message are not repeated.
        if (app is null || app.gameCompletedSequencePlayed) return;
        app.gameCompletedSequencePlayed = true;
        // The flag still holds for this run; the player should know the next start will not remember it.
        if (!SaveData.Save() && levelMessage.IsPresent()) levelMessage.Show(saveFailedText);
    }

    /// <summary>
    /// On Home this only opens the level selection. On other screens it starts the selected level
    /// at once, without the fade that OnStartGameClick gives.
    /// </summary>
    public virtual void OnPlayClick()
    {
        if (currentActiveScreen == Screen.Home) ShowScreen(Screen.LevelSelect);
        else App?.StartLevel(currentlySelectedLevel);
    }

    public virtual void OnSettingClick() => ShowScreen(Screen.Settings);

    public virtual void OnInformationClick() => ShowScreen(Screen.Information);

    public virtual void OnTutorialClick()
    {
        Log.Info("Tutorial clicked");
        ShowScreen(Screen.Tutorial);
    }

    public virtual void OnSettingsSoundClick()
    {
        var sound = SoundManager.Instance;
        var refs = ReferencesManager.Instance;
        // The branch is chosen from the state before the click. The picture changes first; with no
        // sound manager the method then returns, and neither the mute state nor the stored setting
        // is touched.
        if (!SoundManager.SoundIsOff)
        {
            Log.Info("Sound OFF");
            if (menuType == MenuType.Standard) SetSprite(stdMenu.imageSoundToggleGraphic, refs?.SpriteSoundOff);
            else SwapSoundMarks(on: false);
            if (sound is null) return;
            sound.SoundMuted = true;
            sound.StopMusic(SceneObject);
            PlayerSettings.RememberSound(Engine.Store, on: false);
        }
        else
        {
            Log.Info("Sound ON");
            if (menuType == MenuType.Standard) SetSprite(stdMenu.imageSoundToggleGraphic, refs?.SpriteSoundOn);
            else SwapSoundMarks(on: true);
            if (sound is null) return;
            sound.SoundMuted = false;
            sound.PlayMusic(menuMusic, SceneObject);
            PlayerSettings.RememberSound(Engine.Store, on: true);
        }
    }

    private void SwapSoundMarks(bool on)
    {
        SetActive(vrMenu.objectSoundOn, on);
        SetActive(vrMenu.objectSoundOff, !on);
    }

    public virtual void OnSettingsVRModeClick() => StartSequence(FadeOutAndSwitchMenuMode());

    public IEnumerator FadeOutAndSwitchMenuMode()
    {
        // The fade is optional but the wait is not: without a camera fade the switch still comes
        // 0.55 s after the click.
        if (cameraFade.IsPresent()) cameraFade.FadeOut(FadeSeconds, false);
        yield return Wait.Seconds(FadeWaitSeconds);
        App?.SwitchMenuMode();
    }

    public virtual void OnLevelItemClick(int levelIndex)
    {
        // Tested before anything else, so a click on a level without a scene leaves the present
        // selection and its enlarged button alone.
        if (!LevelSceneExists(levelIndex))
        {
            // Still being made: say so instead of asking for a scene that is not there.
            Log.Info($"Level {levelIndex + 1} is not ready yet");
            if (levelMessage.IsPresent()) levelMessage.Show(levelComingText);
            return;
        }
        // The headset menu has no selection step: one click picks the level and starts it.
        if (menuType == MenuType.VR)
        {
            currentlySelectedLevel = levelIndex;
            OnStartGameClick();
            return;
        }
        // Second click on the same button. Clicking level 2 and then level 3 only moves the
        // selection; clicking 3 again starts it.
        if (levelIndex == currentlySelectedLevel)
        {
            OnStartGameClick();
            return;
        }
        var buttons = stdMenu.buttonsLevels;
        // The index comes from the click and may exceed the button list even when a scene exists
        // for it; the selection then stays unchanged.
        if (levelIndex < 0 || levelIndex >= buttons.Length)
        {
            Log.Warning($"There is no level button {levelIndex}", SceneObject);
            return;
        }
        // The earlier choice goes back to its normal size and parent first, so at most one button
        // is enlarged.
        PutBackLevelButtons();
        var chosen = buttons[levelIndex];
        if (chosen.IsPresent())
        {
            chosen.Transform.LocalScale = new Vector3(SelectedLevelScale);
            SetActive(stdMenu.levelSelectionShadow, true);
            // The chosen button leaves the section and becomes a child of the shadow, so hiding
            // the shadow would hide it too. PutBackLevelButtons undoes this.
            if (stdMenu.levelSelectionShadow.IsPresent()) chosen.Transform.SetParent(stdMenu.levelSelectionShadow.Transform, true);
        }
        currentlySelectedLevel = levelIndex;
    }

    public virtual void OnStartGameClick()
    {
        // Set before the fade begins, so that a click on the shadow cannot reset the selection to
        // -1 while the sequence waits.
        isChangingScene = true;
        StartSequence(FadeOutAndStartGame());
    }

    public IEnumerator FadeOutAndStartGame()
    {
        if (currentlySelectedLevel == -1)
        {
            Log.Info("No level selected");
            yield break;
        }
        // Information: a level starting is no problem to warn of.
        Log.Info("FADING!");
        if (cameraFade.IsPresent()) cameraFade.FadeOut(FadeSeconds, false);
        yield return Wait.Seconds(FadeWaitSeconds);
        // The level chosen last, if another was chosen during the wait.
        App?.StartLevel(currentlySelectedLevel);
    }

    /// <summary>A player who has completed no level and not tried the practice yet is offered it first.</summary>
    public bool OffersPractice
    {
        get
        {
            var app = App;
            // An empty progress list counts as nothing completed, so the practice is offered.
            // Without an application controller it is not.
            return app is not null && !app.PracticeStarted && !app.LevelsProgress.Any(done => done);
        }
    }

    /// <summary>The tutorial's "try it" and the first-time offer: the practice level, after the same fade as a level.</summary>
    public virtual void OnPracticeClick()
    {
        if (isChangingScene) return;
        isChangingScene = true;
        // ShowScreen has stored the screen on view as the last one; for the tutorial that is
        // replaced here, before the scene changes. Opened from Settings, the tutorial yields
        // Settings; reached from elsewhere, it yields LevelSelect. The offer on the level
        // selection keeps LevelSelect.
        if (App is { } app)
        {
            app.PracticeStarted = true;
            // The practice ends on the screen the player came from: the "how to play" page is only
            // the way to it, so its end returns to the screen that page was opened from.
            app.lastScreenType = currentActiveScreen == Screen.Tutorial && previuosScreenType is Screen.Settings or Screen.LevelSelect
                ? previuosScreenType
                : currentActiveScreen == Screen.Tutorial ? Screen.LevelSelect : currentActiveScreen;
        }
        StartSequence(FadeOutAndStartPractice());
    }

    /// <summary>The standard menu's Quit: the game ends as when its window is closed.</summary>
    public virtual void OnQuitClick()
    {
        // Ignored once a level or the practice is starting.
        if (isChangingScene) return;
        Log.Info("Quit chosen in the menu");
        Engine.Display.Quit();
    }

    private IEnumerator FadeOutAndStartPractice()
    {
        if (cameraFade.IsPresent()) cameraFade.FadeOut(FadeSeconds, false);
        yield return Wait.Seconds(FadeWaitSeconds);
        App?.StartScene(practiceScene);
    }

    public virtual void OnLevelSelectionShadowClick()
    {
        // During a scene change the selection must survive, because FadeOutAndStartGame reads it
        // again after its wait.
        if (isChangingScene) return;
        SetActive(stdMenu.levelSelectionShadow, false);
        // Needed after hiding the shadow: the chosen button is still the shadow's child and comes
        // back into view only when it returns to the section.
        PutBackLevelButtons();
        currentlySelectedLevel = -1;
    }

    private void PutBackLevelButtons()
    {
        var section = stdMenu.sectionLevelSelect;
        // Goes over the whole list rather than just the chosen button, so it needs no record of
        // which one was moved and can be called with nothing selected. The size is reset even when
        // there is no section to return to.
        foreach (var button in stdMenu.buttonsLevels)
        {
            if (!button.IsPresent()) continue;
            button.Transform.LocalScale = new Vector3(LevelScale);
            if (!section.IsPresent()) continue;
            // SetParent leaves a button already in the section where it is; each goes last so the
            // section draws them in the list's order again.
            button.Transform.SetParent(section.Transform, true);
            button.Transform.SetAsLastSibling();
        }
    }

    public virtual void OnLanguageChangeClick(int buttonClicked)
    {
        // 0 is Polish and 1 is English. Another number, or the language already in use, stores
        // nothing, but the texts are still refreshed and Settings is shown again.
        if (buttonClicked is 0 or 1)
        {
            var clicked = buttonClicked == 0 ? GameLanguage.Polish : GameLanguage.English;
            if (Localization.Language != clicked)
            {
                Localization.Language = clicked;
                PlayerSettings.RememberLanguage(Engine.Store, clicked);
                HandleLanguageButtons();
            }
        }
        Localization.RefreshLocalizationObjects();
        // Reopening Settings picks the tutorial button's picture for the new language, which the
        // text refresh does not do.
        ShowScreen(Screen.Settings);
    }

    public virtual void OnBackAction()
    {
        Log.Info("On back action click");
        switch (currentActiveScreen)
        {
            case Screen.Tutorial:
                if (previuosScreenType == Screen.LevelSelect) ShowScreen(Screen.LevelSelect);
                else if (previuosScreenType == Screen.Settings) ShowScreen(Screen.Settings);
                // Back always leads somewhere: a tutorial reached any other way returns Home.
                else ShowScreen(Screen.Home);
                break;
            case Screen.LevelSelect:
                var shadow = stdMenu.levelSelectionShadow;
                // Outside VR, Back first drops a selection: with a level enlarged, one press
                // clears it and a second press goes Home.
                if ((App?.CurrentVRMode ?? VRMode.None) == VRMode.None && shadow.IsPresent() && shadow.ActiveInHierarchy) OnLevelSelectionShadowClick();
                else ShowScreen(Screen.Home);
                break;
            case Screen.Home:
                Log.Info("Prompt to exit application (?)");
                // Home has no screen behind it, so Back sends the game to the background instead
                // of ending it.
                Engine.Display.SendToBack();
                break;
            default:
                ShowScreen(Screen.Home);
                break;
        }
    }

    /// <summary>Whether the level's scene exists yet; levels still being made are listed but not started.</summary>
    public bool LevelSceneExists(int levelIndex)
    {
        // The same test as LevelButton.IsAvailable, which drives the "coming soon" mark. Keep the
        // two alike, or a button could look ready and refuse the click.
        var name = TagManager.GetLevelName(levelIndex);
        return name.Length > 0 && Engine.Scenes.Exists(name);
    }

    /// <summary>
    /// A missing button gives a null entry instead of being dropped, because
    /// CheckCompletionStatusOnLevels matches progress flags to buttons by position. Dropping entry
    /// 1 would give level 2's star to the wrong button.
    /// </summary>
    private List<LevelButton?> LevelButtons()
    {
        var list = new List<LevelButton?>();
        if (menuType == MenuType.Standard)
        {
            foreach (var b in stdMenu.buttonsLevels) list.Add(b.IsPresent() ? b.SceneObject.GetComponent<LevelButton>() : null);
        }
        else
        {
            foreach (var b in vrMenu.buttonsLevels) list.Add(b.IsPresent() ? b.SceneObject.GetComponent<LevelButton>() : null);
        }
        return list;
    }

    private static void SetPicture(Button? button, Sprite? sprite)
    {
        if (!button.IsPresent()) return;
        // The button's target graphic is preferred; when that is not an image, the image on the
        // button's own object is used.
        var image = button.TargetGraphic as Image ?? button.SceneObject.GetComponent<Image>();
        SetSprite(image, sprite);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        // With no sprite to give, the present picture stays instead of going blank.
        if (image.IsPresent() && sprite is not null) image.Sprite = sprite;
    }

    private static void SetMaterial(VRButton? button, Material? material)
    {
        // A missing material leaves the button as it looks now, as SetSprite does for pictures.
        if (!button.IsPresent() || material is null) return;
        if (button.SceneObject.GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = material;
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        // The guard for the whole menu: absent objects are skipped, so a scene may leave
        // references unassigned.
        if (target.IsPresent()) target.SetActive(active);
    }

    private static void Show(params Component?[] controls)
    {
        // An absent control is passed on as null, which SetActive skips, so one gap does not stop
        // the rest of the list.
        foreach (var c in controls) SetActive(c.IsPresent() ? c.SceneObject : null, true);
    }

    private static void Hide(params Component?[] controls)
    {
        foreach (var c in controls) SetActive(c.IsPresent() ? c.SceneObject : null, false);
    }

    /// <summary>
    /// For references that are scene objects rather than components; these cannot go in the same
    /// call as buttons, hence the separate Show calls above.
    /// </summary>
    private static void Show(SceneObject? target) => SetActive(target, true);
}
