/*
 * Finds what the viewer looks at by casting a ray along the camera's forward axis in each Update
 * and comparing the item hit with the one from the cast before. A change sends Over to the new
 * item and Out to the old one; a miss sends only Out and resets the reticle. While enabled, it
 * also passes the signals of m_VrInput to m_CurrentInteractible, so a press or click reaches the
 * item that the last cast found.
 */
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// Casts the gaze ray from the camera every frame; the gaze target it hits hears over, and the
/// one that held the gaze hears out (the new target's over comes first).
/// </summary>
public sealed class VREyeRaycaster : Component
{
    public Transform? m_Camera;
    public int m_ExclusionLayers;
    public Reticle? m_Reticle;
    public VRInput? m_VrInput;
    public bool m_ShowDebugRay;
    public float m_DebugRayLength = 5f;
    public float m_DebugRayDuration = 1f;
    public float m_RayLength = 500f;

    private VRInteractiveItem? m_CurrentInteractible;
    private VRInteractiveItem? m_LastInteractible;

    public event Action<RaycastHit>? OnRaycasthit;

    public VRInteractiveItem? CurrentInteractible => m_CurrentInteractible;

    protected override void OnEnable()
    {
        if (!m_VrInput.IsPresent()) return;
        m_VrInput.OnClick += HandleClick;
        m_VrInput.OnDoubleClick += HandleDoubleClick;
        m_VrInput.OnUp += HandleUp;
        m_VrInput.OnDown += HandleDown;
    }

    protected override void OnDisable()
    {
        if (!m_VrInput.IsPresent()) return;
        m_VrInput.OnClick -= HandleClick;
        m_VrInput.OnDoubleClick -= HandleDoubleClick;
        m_VrInput.OnUp -= HandleUp;
        m_VrInput.OnDown -= HandleDown;
    }

    protected override void Update() => EyeRaycast();

    private void EyeRaycast()
    {
        var camera = m_Camera.IsPresent() ? m_Camera : Transform;
        var forward = camera.Forward;
        // A forward axis too short to normalise gives no direction, and the test below then treats
        // the frame as a miss.
        var direction = forward.Length() < 0.00001f ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.Normalize(forward);

        var ray = new Ray(camera.Position, direction);
        // The field names the layers to skip, so its bits are inverted to get the layers to hit.
        if (direction != System.Numerics.Vector3.Zero && Engine.Physics.Raycast(ray, out var hit, m_RayLength, ~m_ExclusionLayers))
        {
            var item = hit.Collider.SceneObject.GetComponent<VRInteractiveItem>();
            m_CurrentInteractible = item;
            // Moving from A to B calls B.Over, then A.Out. InteractableObject relies on this
            // order: A's HandleOut finds B already in the hover set and leaves the ring filling.
            if (item.IsPresent() && item != m_LastInteractible) item.Over();
            if (item != m_LastInteractible) DeactiveLastInteractible();
            // Has to follow the call above, which clears this field.
            m_LastInteractible = item;
            if (m_Reticle.IsPresent()) m_Reticle.SetPosition(hit);
            OnRaycasthit?.Invoke(hit);
        }
        else
        {
            DeactiveLastInteractible();
            m_CurrentInteractible = null;
            if (m_Reticle.IsPresent()) m_Reticle.SetPosition();
        }
    }

    private void DeactiveLastInteractible()
    {
        // An item that is no longer present is dropped without an Out.
        if (!m_LastInteractible.IsPresent())
        {
            m_LastInteractible = null;
            return;
        }
        m_LastInteractible.Out();
        m_LastInteractible = null;
    }

    private void HandleUp()
    {
        if (m_CurrentInteractible.IsPresent()) m_CurrentInteractible.Up();
    }

    private void HandleDown()
    {
        if (m_CurrentInteractible.IsPresent()) m_CurrentInteractible.Down();
    }

    private void HandleClick()
    {
        if (m_CurrentInteractible.IsPresent()) m_CurrentInteractible.Click();
    }

    private void HandleDoubleClick()
    {
        if (m_CurrentInteractible.IsPresent()) m_CurrentInteractible.DoubleClick();
    }
}
