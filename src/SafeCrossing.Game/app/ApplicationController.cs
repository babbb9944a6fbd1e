/*
 * Keeps one controller alive across scene loads and routes mode, scene and progress changes
 * through it. Awake claims the shared instance, then has SaveData load the stored progress, which
 * comes back through SetLevelsCompleted. Presentation changes record the mode at once, while the
 * device itself changes in a sequence, because the VR runtime takes up a requested device only
 * when a later frame begins. Level flags and the game state are held in memory here; SaveData.Save
 * reads the flags back when progress is to be written.
 */
using System.Collections;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.App;

/// <summary>
/// The one component that lives for the whole run: the presentation mode, the game state, the
/// completion flags and the menu's memory; it loads levels and menus and switches the VR device.
/// </summary>
public sealed class ApplicationController : Component
{
    public const int DefaultRefreshRate = 60;

    private static ApplicationController? _instance;

    public MenuController? menuController;
    public bool gameCompletedSequencePlayed;
    public MenuController.Screen lastScreenType;
    public MenuController.Screen previousScreenType;

    /// <summary>
    /// Turns an instance that is no longer present into null, so callers need only a null check and
    /// Awake can let a new controller take over.
    /// </summary>
    public static ApplicationController? Instance => _instance.IsPresent() ? _instance : null;

    public VRMode CurrentVRMode { get; private set; }

    public GameState CurrentGameState { get; private set; }

    public bool IntroPlayed { get; private set; }

    /// <summary>The practice was started in this run; the menu stops offering it first.</summary>
    public bool PracticeStarted { get; set; }

    /// <summary>
    /// After a load this is the same array as SaveData.levelsCompleted, so a flag set through
    /// either is seen by both. A replacement needs at least as many entries, since SaveData.Save
    /// indexes it by that array's length.
    /// </summary>
    public bool[] LevelsProgress { get; private set; } = new bool[TagManager.LevelCount];

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        Engine.Display.NeverSleep = true;
        if (Instance is null)
        {
            // Must be set before SaveData.Initialize below, which reaches the controller through
            // Instance and would fail on null.
            _instance = this;
            IntroPlayed = false;
            LevelsProgress = new bool[TagManager.LevelCount];
            SceneObject.SurviveSceneLoads();
        }
        else
        {
            SceneObject.Destroy();
        }
        // Runs for a duplicate controller too; the flags then go to the surviving instance,
        // replacing its array with what the store holds.
        SaveData.Initialize();
        IntroPlayed = true;
        Engine.Display.TargetFrameRate = DisplayRefreshRate();
    }

    public void ChangeVRMode(VRMode type, bool forceDeviceSwitch)
    {
        _ = forceDeviceSwitch;
        Log.Info($"ChangeVrMode {type}");
        // Set before the device follows, so a scene choice made in the same frame, such as the
        // startup loader's, already sees the new mode.
        CurrentVRMode = type;
        StartSequence(SwitchVRDeviceCoroutine(TagManager.GetVrDeviceName(type) ?? TagManager.VR_DEVICE_NONE));
        if (CurrentGameState == GameState.InGame && IngameUIController.Instance is { } ui)
        {
            ui.ChangeUIMode(type);
        }
    }

    public void StartLevel(int levelIndex) => Engine.Scenes.LoadScene(TagManager.GetLevelName(levelIndex));

    /// <summary>Loads a scene that is not one of the ten levels (the practice level) at once.</summary>
    public void StartScene(string sceneName) => Engine.Scenes.LoadScene(sceneName);

    public void LoadMenuScene() => StartSequence(LoadMenuCoroutine());

    private IEnumerator LoadMenuCoroutine()
    {
        yield return Wait.Seconds(1f);
        // The menu is chosen after the wait, so a mode change during that second still decides
        // which one opens.
        Engine.Scenes.LoadSceneAsync(Instance?.CurrentVRMode == VRMode.Cardboard ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU);
    }

    public void SwitchMenuMode()
    {
        // Outside the menu this only ever returns to the standard presentation and loads no scene.
        // In the menu, the kind of menu on show decides the direction, not CurrentVRMode.
        if (CurrentGameState != GameState.Menu)
        {
            Log.Info("Changing VR mode to None");
            ChangeVRMode(VRMode.None, false);
            return;
        }
        if (!menuController.IsPresent())
        {
            Log.Warning("There is no menu to switch the presentation of");
            return;
        }
        if (menuController.menuType == MenuController.MenuType.Standard)
        {
            Log.Info("Changing to VR mode");
            Engine.Scenes.LoadSceneAsync(TagManager.SCENE_NAME_VR_MENU);
            ChangeVRMode(VRMode.Cardboard, false);
        }
        else
        {
            Log.Info("Changing to standard mode");
            Engine.Scenes.LoadScene(TagManager.SCENE_NAME_MENU);
            ChangeVRMode(VRMode.None, false);
        }
    }

    public void ChangeGameState(GameState state) => CurrentGameState = state;

    public void ShowHomeScreen()
    {
        if (menuController.IsPresent()) menuController.ShowMenuScreen();
        else Log.Warning("There is no menu to show the home screen of");
    }

    /// <summary>Takes the given array itself, so the store and this controller share it.</summary>
    public void SetLevelsCompleted(bool[] levels) => LevelsProgress = levels;

    /// <summary>
    /// Changes memory only; the flag reaches the store at the next SaveData.Save. Indexes start at
    /// 0, so the array's length itself is already refused.
    /// </summary>
    public void SetLevelStatus(int levelIndex, bool isCompleted)
    {
        if (levelIndex < 0 || levelIndex >= LevelsProgress.Length)
        {
            Log.Error($"There is no level {levelIndex} to mark", SceneObject);
            return;
        }
        LevelsProgress[levelIndex] = isCompleted;
    }

    public void AssignMenuController(MenuController? controller) => menuController = controller;

    public MenuController? GetMenuController() => menuController;

    public void SwitchVRDevice(string targetDevice) => StartSequence(SwitchVRDeviceCoroutine(targetDevice));

    private IEnumerator SwitchVRDeviceCoroutine(string targetDevice)
    {
        Engine.Vr.LoadDeviceByName(targetDevice);
        SetXrSettingsEnabledAndForceFramerate(true);
        yield return null;
    }

    public void RefreshVrMode(VRMode mode) =>
        StartSequence(RefreshCoroutine(mode == VRMode.Cardboard ? TagManager.VR_DEVICE_CARDBOARD : TagManager.VR_DEVICE_NONE));

    /// <summary>
    /// Goes through the other device first, because the runtime ignores a request for the device
    /// already loaded. Refreshing Cardboard therefore requests None, gives it a frame, requests
    /// Cardboard and waits until it is active.
    /// </summary>
    private IEnumerator RefreshCoroutine(string device)
    {
        var other = device == TagManager.VR_DEVICE_CARDBOARD ? TagManager.VR_DEVICE_NONE : TagManager.VR_DEVICE_CARDBOARD;
        Engine.Vr.LoadDeviceByName(other);
        SetXrSettingsEnabledAndForceFramerate(true);
        // The runtime holds a single pending name, so without a frame in between the second
        // request would overwrite the first.
        yield return null;
        // None never counts as an active device, so waiting for activity would not end; that case
        // passes at once.
        yield return Wait.Until(() => other == TagManager.VR_DEVICE_NONE || Engine.Vr.IsDeviceActive);
        Engine.Vr.LoadDeviceByName(device);
        SetXrSettingsEnabledAndForceFramerate(true);
        yield return null;
        yield return Wait.Until(() => device == TagManager.VR_DEVICE_NONE || Engine.Vr.IsDeviceActive);
    }

    private void SetXrSettingsEnabledAndForceFramerate(bool value)
    {
        Engine.Vr.Enabled = value;
        Engine.Display.TargetFrameRate = DisplayRefreshRate();
    }

    /// <summary>A display that reports no refresh rate runs at 60.</summary>
    private int DisplayRefreshRate() => Engine.Display.RefreshRate > 0 ? Engine.Display.RefreshRate : DefaultRefreshRate;
}
