/*
 * Relays gaze and input signals from VREyeRaycaster to subscribers such as InteractableObject, and
 * remembers in m_IsOver whether the gaze is on it. Over and Out set that flag before raising their
 * event, so a handler that reads IsOver sees the new state.
 */
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>A gaze target: reports the gaze arriving and leaving, and the gaze input's signals.</summary>
public sealed class VRInteractiveItem : Component
{
    private bool m_IsOver;

    public event Action? OnOver;
    public event Action? OnOut;
    public event Action? OnClick;
    public event Action? OnDoubleClick;
    public event Action? OnUp;
    public event Action? OnDown;

    public bool IsOver => m_IsOver;

    public void Over()
    {
        m_IsOver = true;
        OnOver?.Invoke();
    }

    public void Out()
    {
        m_IsOver = false;
        OnOut?.Invoke();
    }

    public void Click() => OnClick?.Invoke();

    public void DoubleClick() => OnDoubleClick?.Invoke();

    public void Up() => OnUp?.Invoke();

    public void Down() => OnDown?.Invoke();
}
