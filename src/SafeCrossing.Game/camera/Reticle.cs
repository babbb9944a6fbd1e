/*
 * Places a gaze marker either at a fixed distance ahead of the camera or on a surface that was
 * hit. Awake records the marker's authored scale and local rotation, and both SetPosition
 * overloads work from those records, so Awake must run before them. Hide and Show only switch the
 * image, leaving the placement as it was.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Camera;

/// <summary>Marks the gaze point; scaled with distance so it keeps its apparent size.</summary>
public sealed class Reticle : Component
{
    public float m_DefaultDistance = 5f;
    public bool m_UseNormal;
    public Image? m_Image;
    public Transform? m_ReticleTransform;
    public Transform? m_Camera;

    private Vector3 m_OriginalScale = Vector3.One;
    private Quaternion m_OriginalRotation = Quaternion.Identity;

    public bool UseNormal
    {
        get => m_UseNormal;
        set => m_UseNormal = value;
    }

    public Transform? ReticleTransform => m_ReticleTransform;

    protected override void Awake()
    {
        if (!m_ReticleTransform.IsPresent()) return;
        m_OriginalScale = m_ReticleTransform.LocalScale;
        m_OriginalRotation = m_ReticleTransform.LocalRotation;
    }

    public void Hide()
    {
        if (m_Image.IsPresent()) m_Image.Enabled = false;
    }

    public void Show()
    {
        if (m_Image.IsPresent()) m_Image.Enabled = true;
    }

    public void SetPosition()
    {
        if (!m_ReticleTransform.IsPresent() || !m_Camera.IsPresent()) return;
        m_ReticleTransform.Position = m_Camera.Position + m_Camera.Forward * m_DefaultDistance;
        // Multiplies the recorded scale, not the current one, so repeated calls do not compound:
        // an authored 0.02 at distance 5 is 0.1 each time.
        m_ReticleTransform.LocalScale = m_OriginalScale * m_DefaultDistance;
        m_ReticleTransform.LocalRotation = m_OriginalRotation;
    }

    public void SetPosition(RaycastHit hit)
    {
        if (!m_ReticleTransform.IsPresent()) return;
        m_ReticleTransform.Position = hit.Point;
        m_ReticleTransform.LocalScale = m_OriginalScale * hit.Distance;
        // Turns the marker's Z axis onto the surface normal in world space; the other branch
        // restores the authored rotation relative to the parent.
        if (m_UseNormal) m_ReticleTransform.Rotation = Rotations.FromToRotation(Vector3.UnitZ, hit.Normal);
        else m_ReticleTransform.LocalRotation = m_OriginalRotation;
    }
}
