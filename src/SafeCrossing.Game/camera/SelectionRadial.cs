using System.Collections;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>The ring that fills while the gaze rests, and announces a completed selection.</summary>
public sealed class SelectionRadial : Component
{
    /// <summary>The fill time of the running fill: the player's setting, taken when a fill starts.</summary>
    [NotSceneField] public float m_SelectionDuration = GameSettings.DefaultSelectionSeconds;
    public bool m_HideOnStart = true;
    public Image? m_Selection;
    public VRInput? m_VRInput;

    private Sequence? m_SelectionFillRoutine;
    private bool m_IsSelectionRadialActive;
    private bool m_RadialFilled;
    private bool locked;
    private float? _holderDuration;

    public event Action? OnSelectionComplete;

    public float SelectionDuration => m_SelectionDuration;

    /// <summary>How long the current fill takes: the holder's own rest when it asked for one.</summary>
    public float CurrentDuration => _holderDuration ?? m_SelectionDuration;

    public bool IsLocked => locked;

    public bool IsShown => m_IsSelectionRadialActive;

    /// <summary>A fill is running: the ring is shown and something rests under the gaze.</summary>
    public bool IsFilling => m_SelectionFillRoutine is not null;

    /// <summary>
    /// Who showed the ring and may hide it: a gazed button, or a level's gazed objects. The gaze
    /// that moves straight from one target to the next tells the new one first, so the old one's
    /// leaving must not hide the ring the new one now fills.
    /// </summary>
    public object? Holder { get; private set; }

    protected override void OnEnable()
    {
        if (m_VRInput.IsPresent())
        {
            m_VRInput.OnDown += HandleDown;
            m_VRInput.OnUp += HandleUp;
        }
    }

    protected override void OnDisable()
    {
        if (m_VRInput.IsPresent())
        {
            m_VRInput.OnDown -= HandleDown;
            m_VRInput.OnUp -= HandleUp;
        }
    }

    protected override void Start()
    {
        SetFill(0f);
        if (m_HideOnStart) Hide();
    }

    public void Show(object holder)
    {
        Show();
        Holder = holder;
    }

    /// <summary>Shows the ring for a holder that needs a longer (or shorter) rest than the others.</summary>
    public void Show(object holder, float duration)
    {
        Show(holder);
        if (duration > 0f) _holderDuration = duration;
    }

    /// <summary>Hides the ring unless another holder has taken it since; true when it was hidden.</summary>
    public bool Release(object holder)
    {
        if (Holder is not null && !ReferenceEquals(Holder, holder)) return false;
        Hide();
        return true;
    }

    /// <summary>A holder that goes away leaves the ring to whoever shows it next.</summary>
    public void Forget(object holder)
    {
        if (ReferenceEquals(Holder, holder)) Holder = null;
    }

    public void Show()
    {
        Holder = null;
        _holderDuration = null;
        if (m_Selection.IsPresent()) m_Selection.SceneObject.SetActive(true);
        m_IsSelectionRadialActive = true;
        HandleDown();
    }

    public void Hide()
    {
        Holder = null;
        _holderDuration = null;
        HandleUp();
        if (m_Selection.IsPresent()) m_Selection.SceneObject.SetActive(false);
        m_IsSelectionRadialActive = false;
        SetFill(0f);
    }

    /// <summary>
    /// Ends the running fill at once as if it had filled (a click or a key instead of the wait);
    /// false when no fill runs, so nothing is selected that the ring was not shown for.
    /// </summary>
    public bool CompleteNow()
    {
        if (m_SelectionFillRoutine is null) return false;
        StopSequence(m_SelectionFillRoutine);
        CompleteFill();
        return true;
    }

    public void Lock() => locked = true;

    public void Unlock() => locked = false;

    public IEnumerator WaitForSelectionRadialToFill()
    {
        m_RadialFilled = false;
        Show();
        while (!m_RadialFilled) yield return null;
        Hide();
    }

    private void HandleDown()
    {
        if (!m_IsSelectionRadialActive) return;
        // One fill at a time: a new fill starts again from empty.
        StopSequence(m_SelectionFillRoutine);
        m_SelectionDuration = GameSettings.SelectionSeconds;
        m_SelectionFillRoutine = StartSequence(FillSelectionRadial());
    }

    private void HandleUp()
    {
        var mode = ApplicationController.Instance?.CurrentVRMode ?? VRMode.None;
        if (mode == VRMode.None && !m_IsSelectionRadialActive) return;
        StopSequence(m_SelectionFillRoutine);
        m_SelectionFillRoutine = null;
        SetFill(0f);
    }

    private IEnumerator FillSelectionRadial()
    {
        m_RadialFilled = false;
        var timer = 0f;
        SetFill(0f);
        // Read every frame: a holder that asks for its own rest does so just after the fill began.
        while (timer < CurrentDuration)
        {
            SetFill(timer / CurrentDuration);
            timer += Engine.Time.DeltaTime;
            yield return null;
        }
        CompleteFill();
    }

    private void CompleteFill()
    {
        SetFill(1f);
        m_IsSelectionRadialActive = false;
        m_RadialFilled = true;
        m_SelectionFillRoutine = null;
        OnSelectionComplete?.Invoke();
    }

    private void SetFill(float amount)
    {
        if (m_Selection.IsPresent()) m_Selection.FillAmount = amount;
    }
}
