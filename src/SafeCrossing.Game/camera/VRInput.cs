using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// The gaze input of the camera rig. Down and up come only from the gaze owners forcing them;
/// a swipe is worked out from the "Horizontal" and "Vertical" axes.
/// </summary>
public sealed class VRInput : Component
{
    public float m_DoubleClickTime = 0.3f;
    public float m_SwipeWidth = 0.3f;

    private float m_LastHorizontalValue;
    private float m_LastVerticalValue;

    public event Action<SwipeDirection>? OnSwipe;

    // Click, double click and cancel have no source in this game (selection is by gaze alone);
    // the gaze ray still passes them on to the gazed item for scenes that raise them.
#pragma warning disable CS0067
    public event Action? OnClick;
    public event Action? OnDown;
    public event Action? OnUp;
    public event Action? OnDoubleClick;
    public event Action? OnCancel;
#pragma warning restore CS0067

    public float DoubleClickTime => m_DoubleClickTime;

    public void ForceDown() => OnDown?.Invoke();

    public void ForceUp() => OnUp?.Invoke();

    protected override void Update()
    {
        var input = Engine.Input;
        // A frame in which the physical button changes does nothing else: selection is by gaze alone.
        if (input.GetButtonDown("Fire1") || input.GetButtonUp("Fire1")) return;
        var swipe = DetectSwipe(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        OnSwipe?.Invoke(swipe);
    }

    private SwipeDirection DetectSwipe(float horizontal, float vertical)
    {
        // A direction counts only when its axis was at rest in the previous frame.
        var verticalFresh = m_LastVerticalValue == 0f;
        var horizontalFresh = m_LastHorizontalValue == 0f;
        m_LastHorizontalValue = horizontal;
        m_LastVerticalValue = vertical;
        if (vertical > m_SwipeWidth && verticalFresh) return SwipeDirection.UP;
        if (vertical < -m_SwipeWidth && verticalFresh) return SwipeDirection.DOWN;
        if (horizontal > m_SwipeWidth && horizontalFresh) return SwipeDirection.RIGHT;
        if (horizontal < -m_SwipeWidth && horizontalFresh) return SwipeDirection.LEFT;
        return SwipeDirection.NONE;
    }

}
