using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// A button pressed by resting the gaze on it until the shared radial has filled. A button that
/// appears where the gaze already rests waits for the gaze to leave and come back: showing a
/// screen or a sign must never press what takes its place.
/// </summary>
public sealed class VRButton : Component
{
    public enum VRButtonType
    {
        Back = 0,
        ChangeMode = 1,
        Options = 2,
        Play = 3,
        Information = 4,
        Level = 5,
        Tutorial = 6,
        ChangeSound = 7,
        LanguagePolish = 8,
        LanguageEnglish = 9,
        NONE = 10,
        Practice = 11,
        Call = 12,
    }

    /// <summary>Frames after appearing in which a gaze is taken as having been there before.</summary>
    public const int AppearingFrames = 2;

    private static MenuController? menuController;

    public VRButtonType type;

    /// <summary>Shown while this button holds the gaze, so a child sees what the ring will press.</summary>
    public SceneObject? highlight;

    /// <summary>How much the button grows while it holds the gaze; 1 keeps its size.</summary>
    public float hoverScale = 1f;

    /// <summary>The part that grows; the whole button when unset.</summary>
    public Transform? grow;

    /// <summary>
    /// How long the gaze must rest on this button; 0 takes the ring's own time. Signs that leave
    /// or switch something big rest longer, so a look around does not press them.
    /// </summary>
    public float restSeconds;

    /// <summary>
    /// When set, a completed rest only shows this question (with its own button that does the
    /// action) for <see cref="confirmationSeconds"/>; a glance that rested too long asks, never acts.
    /// </summary>
    public SceneObject? confirmation;

    public float confirmationSeconds = 6f;

    private Sequence? _closeConfirmation;

    private VRInteractiveItem? m_InteractiveItem;
    private SelectionRadial? m_SelectionRadial;
    private bool m_GazeOver;
    private long _shownFrame = long.MinValue / 2;
    private bool _waitingForArrival;
    private Vector3 _restScale = Vector3.One;

    public bool IsGazeOver => m_GazeOver;

    /// <summary>The gaze was on the button when it appeared; it acts only after the gaze has left and come back.</summary>
    public bool IsWaitingForArrival => _waitingForArrival;

    internal static void ResetClassWideState()
    {
        menuController = null;
    }

    protected override void Awake()
    {
        m_InteractiveItem = SceneObject.GetComponent<VRInteractiveItem>();
        _restScale = Grown.LocalScale;
        ShowHighlight(false);
        var camera = CameraCache.Main;
        m_SelectionRadial = camera.IsPresent() ? camera.SceneObject.GetComponent<SelectionRadial>() : null;
        RefreshMenuController();
    }

    protected override void OnEnable()
    {
        _shownFrame = Engine.Time.FrameCount;
        _waitingForArrival = false;
        if (m_InteractiveItem.IsPresent())
        {
            m_InteractiveItem.OnOver += HandleOver;
            m_InteractiveItem.OnOut += HandleOut;
        }
        if (m_SelectionRadial.IsPresent()) m_SelectionRadial.OnSelectionComplete += HandleSelectionComplete;
    }

    protected override void OnDisable()
    {
        // Its timer ends with it, so the question goes too rather than stay up for good.
        if (confirmation.IsPresent()) confirmation.SetActive(false);
        m_GazeOver = false;
        ShowHighlight(false);
        _waitingForArrival = false;
        if (m_SelectionRadial.IsPresent()) m_SelectionRadial.Forget(this);
        if (m_InteractiveItem.IsPresent())
        {
            m_InteractiveItem.OnOver -= HandleOver;
            m_InteractiveItem.OnOut -= HandleOut;
        }
        if (m_SelectionRadial.IsPresent()) m_SelectionRadial.OnSelectionComplete -= HandleSelectionComplete;
    }

    private static void RefreshMenuController()
    {
        if (!menuController.IsPresent()) menuController = ApplicationController.Instance?.GetMenuController();
    }

    public void HandleOver()
    {
        if (Engine.Time.FrameCount - _shownFrame <= AppearingFrames)
        {
            _waitingForArrival = true;
            return;
        }
        if (m_SelectionRadial.IsPresent()) m_SelectionRadial.Show(this, restSeconds);
        m_GazeOver = true;
        ShowHighlight(true);
        CameraCache.MainInput?.ForceDown();
    }

    public void HandleOut()
    {
        if (_waitingForArrival)
        {
            // It never took the radial, so it leaves the radial to whoever has it now.
            _waitingForArrival = false;
            return;
        }
        m_GazeOver = false;
        ShowHighlight(false);
        // When the gaze moved straight onto another button or object, that one fills the ring now.
        if (m_SelectionRadial.IsPresent() && !m_SelectionRadial.Release(this)) return;
        CameraCache.MainInput?.ForceUp();
    }

    private Transform Grown => grow.IsPresent() ? grow : Transform;

    private void ShowHighlight(bool on)
    {
        if (highlight.IsPresent() && highlight.ActiveSelf != on) highlight.SetActive(on);
        var scale = on ? _restScale * hoverScale : _restScale;
        if (Grown.LocalScale != scale) Grown.LocalScale = scale;
    }

    public void HandleSelectionComplete()
    {
        if (!m_GazeOver) return;
        HandleOut();
        if (confirmation.IsPresent())
        {
            AskForConfirmation(confirmation);
            return;
        }
        HandleButtonActivation();
    }

    public bool IsAsking => confirmation.IsPresent() && confirmation.ActiveSelf;

    private void AskForConfirmation(SceneObject question)
    {
        Log.Info($"'{SceneObject.Name}' asks first: '{question.Name}'");
        question.SetActive(true);
        StopSequence(_closeConfirmation);
        _closeConfirmation = StartSequence(CloseConfirmationLater(question));
    }

    private IEnumerator CloseConfirmationLater(SceneObject question)
    {
        yield return Wait.Seconds(confirmationSeconds);
        // Not while the player is resting on its answer.
        while (question.IsPresent() && question.GetComponentsInChildren<VRButton>().Any(b => b.IsGazeOver)) yield return null;
        if (question.IsPresent()) question.SetActive(false);
    }

    public void ActivateButton() => HandleButtonActivation();

    public void HandleButtonActivation()
    {
        RefreshMenuController();
        var app = ApplicationController.Instance;
        var inMenu = app?.CurrentGameState == GameState.Menu;
        var menu = menuController.IsPresent() ? menuController : null;
        switch (type)
        {
            case VRButtonType.Back:
                if (!inMenu)
                {
                    SoundManager.Instance?.StopLectorSound();
                    app?.LoadMenuScene();
                }
                else if (menu is not null) menu.OnBackAction();
                else app?.LoadMenuScene();
                break;
            case VRButtonType.ChangeMode:
                if (!inMenu) app?.ChangeVRMode(VRMode.None, false);
                else app?.SwitchMenuMode();
                break;
            case VRButtonType.Options:
                if (menu is not null) menu.OnSettingClick();
                else Log.Info("VR UI Options clicked");
                break;
            case VRButtonType.Play:
                menu?.OnPlayClick();
                break;
            case VRButtonType.Information:
                menu?.OnInformationClick();
                break;
            case VRButtonType.Level:
                if (SceneObject.GetComponent<LevelButton>() is { } level) menu?.OnLevelItemClick(level.LevelIndex);
                break;
            case VRButtonType.Tutorial:
                menu?.OnTutorialClick();
                break;
            case VRButtonType.ChangeSound:
                menu?.OnSettingsSoundClick();
                break;
            case VRButtonType.LanguagePolish:
                menu?.OnLanguageChangeClick(0);
                break;
            case VRButtonType.LanguageEnglish:
                menu?.OnLanguageChangeClick(1);
                break;
            case VRButtonType.Practice:
                menu?.OnPracticeClick();
                break;
            case VRButtonType.Call:
                if (SceneObject.GetComponent<GazeCall>() is { } call) call.onSelect.Invoke();
                break;
            case VRButtonType.NONE:
                Log.Info("Default button with no action assigned");
                break;
            default:
                Log.Error("Wrong action assigned to button.");
                break;
        }
    }
}
