/*
 * Drives a level's on-screen interface and keeps one registered instance that other code reaches
 * through a static property. On start it applies the application's current presentation mode to
 * the interface objects, the application and the camera targets, in that order. After that, key
 * presses and button clicks either run a timed sequence that fades out, swaps the mode and fades
 * back in, or load the menu. Short messages share a single text element, and a stored sequence
 * handle lets a new message cancel the pending hide of the previous one.
 */
using System.Collections;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The level's own interface: shows the controls of the current presentation, switches the
/// presentation with a fade, leaves for the menu, handles the back key, shows short messages.
/// </summary>
public sealed class IngameUIController : Component
{
    public const float FadeSeconds = 1f;
    /// <summary>
    /// Slightly longer than the fade: the fade-out ends at 1.0 s and the views swap at 1.05 s, so
    /// the change happens behind a finished fade.
    /// </summary>
    public const float SwitchWaitSeconds = 1.05f;
    public const float MessageSeconds = 2f;
    public const float MessageFadeSeconds = 1f;

    private static IngameUIController? _instance;

    public SceneObject?[] vrObjects = [];
    public SceneObject?[] nonVrObjects = [];
    public Text? textVrIncompatibleDevice;
    public VRCameraFade? cameraFade;

    /// <summary>The headset's "leave for the menu?" question, shown after a rest on its Back sign.</summary>
    public SceneObject? leaveQuestion;

    /// <summary>
    /// Follows the whole hierarchy, so a question under a hidden parent counts as not being asked.
    /// </summary>
    public bool IsAskingToLeave => leaveQuestion.IsPresent() && leaveQuestion.ActiveInHierarchy;

    private Sequence? _hideMessage;

    public static IngameUIController? Instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        // The first live controller keeps the place and a later one destroys itself. An instance
        // that is no longer present reads as null, so it does not block a new one.
        if (Instance is not null && Instance != this)
        {
            Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        // The check matters for a rejected duplicate: its destruction must not unregister the
        // controller still in use.
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        var app = ApplicationController.Instance;
        if (app is null) return;
        var mode = app.CurrentVRMode;
        ChangeUIMode(mode);
        app.ChangeVRMode(mode, false);
        CamerasManager.Instance?.ChangeCameraTargets(mode);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // The on-screen switch from the keyboard or the pad, for a player who uses neither mouse nor gaze.
        if (input.GetKeyDown(Key.V) || input.GetGamepadButtonDown(GamepadButton.Y))
        {
            OnChangeModeButtonClick();
            // Returning here keeps a back press in the same frame from starting a second action.
            return;
        }
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.B)) return;
        var app = ApplicationController.Instance;
        if (app is null) return;
        // In the headset view, back only returns to the standard view; a further press after the
        // switch leaves for the menu.
        if (app.CurrentVRMode == VRMode.Cardboard)
        {
            StartSequence(ChangeModeCoroutine());
        }
        else
        {
            SoundManager.Instance?.StopLectorSound();
            app.LoadMenuScene();
        }
    }

    public void ChangeUIMode(VRMode type)
    {
        switch (type)
        {
            case VRMode.Cardboard:
                SetAll(vrObjects, true);
                SetAll(nonVrObjects, false);
                break;
            case VRMode.None:
                SetAll(vrObjects, false);
                SetAll(nonVrObjects, true);
                break;
        }
    }

    public void OnChangeModeButtonClick() => StartSequence(ChangeModeCoroutine());

    public IEnumerator ChangeModeCoroutine()
    {
        if (cameraFade.IsPresent()) cameraFade.FadeOut(FadeSeconds, false);
        yield return Wait.Seconds(SwitchWaitSeconds);
        var app = ApplicationController.Instance;
        if (app is null) yield break;
        // The target is worked out after the wait, from the mode in force at that moment.
        var mode = app.CurrentVRMode == VRMode.Cardboard ? VRMode.None : VRMode.Cardboard;
        ChangeUIMode(mode);
        app.ChangeVRMode(mode, false);
        CamerasManager.Instance?.ChangeCameraTargets(mode);
        if (cameraFade.IsPresent()) cameraFade.FadeIn(FadeSeconds, false);
        yield return null;
    }

    public void OnBackButtonClick()
    {
        if (cameraFade.IsPresent()) cameraFade.FadeOut(FadeSeconds, false);
        SoundManager.Instance?.StopLectorSound();
        ApplicationController.Instance?.LoadMenuScene();
    }

    /// <summary>
    /// Null leaves the element's own text in place.
    /// </summary>
    public void ShowIncompatilbeDeviceError() => ShowMessage(null);

    public void ShowCutomMessage(string text) => ShowMessage(text);

    private void ShowMessage(string? text)
    {
        // Without this, a message shown 1.5 s after another would start fading after only 0.5 s,
        // on the earlier one's timer.
        StopSequence(_hideMessage);
        if (!textVrIncompatibleDevice.IsPresent()) return;
        // Enabled before the text is set: enabling refreshes the element's own localised notice,
        // which would otherwise replace the custom message.
        textVrIncompatibleDevice.SceneObject.SetActive(true);
        if (text is not null) textVrIncompatibleDevice.Value = text;
        // An earlier hide leaves the text at zero alpha, so it is made opaque at once.
        textVrIncompatibleDevice.CrossFadeAlpha(1f, 0f, true);
        _hideMessage = StartSequence(HideDeviceErrorCoroutine());
    }

    public IEnumerator HideDeviceErrorCoroutine()
    {
        yield return Wait.Seconds(MessageSeconds);
        // Only the alpha changes; the object stays active.
        if (textVrIncompatibleDevice.IsPresent()) textVrIncompatibleDevice.CrossFadeAlpha(0f, MessageFadeSeconds, true);
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o.IsPresent()) o.SetActive(active);
        }
    }
}
