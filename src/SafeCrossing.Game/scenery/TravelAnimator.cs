using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Keeps wheels and steps in time with how far its object really travels, whatever moves it (a
/// walker on a path, an animator): each wheel turns about its local X by the distance over its
/// radius, forwards or backwards along the object's +Z, and the stride clip plays one cycle per
/// <see cref="strideLength"/> metres, so the feet stop when the object stands. A jump faster than
/// <see cref="jumpSpeed"/> (a walker put back to the start) turns and paces nothing.
/// </summary>
public sealed class TravelAnimator : Component
{
    public Transform[] wheels = [];
    public float wheelRadius = 0.34f;

    /// <summary>A looping clip of one full stride (both feet), paced by the travel; none for a bicycle alone.</summary>
    public ClipPlayer? stride;

    /// <summary>Metres covered in one cycle of the stride clip.</summary>
    public float strideLength = 1.2f;

    public float jumpSpeed = 300f;

    private Vector3 _last;
    private bool _placed;

    /// <summary>The wheels' turn in radians since the object was placed.</summary>
    [NotSceneField] public float wheelAngle;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        var at = Transform.Position;
        var moved = at - _last;
        _last = at;
        if (!_placed || dt <= 0f)
        {
            _placed = true;
            Pace(0f);
            return;
        }
        if (moved.Length() / dt > jumpSpeed)
        {
            Pace(0f);
            return;
        }

        var along = Vector3.Dot(moved, Transform.Forward);
        if (wheelRadius > 0f && wheels.Length > 0)
        {
            wheelAngle = (wheelAngle + along / wheelRadius) % (2f * MathF.PI);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelAngle);
            foreach (var wheel in wheels) if (wheel is not null) wheel.LocalRotation = turn;
        }
        Pace(MathF.Abs(along) / dt);
    }

    private void Pace(float metresPerSecond)
    {
        if (!stride.IsPresent() || strideLength <= 0f) return;
        stride.Speed = metresPerSecond / strideLength * stride.Length;
    }
}
