using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// Walks its spline at an even pace in world units: each frame the time for a pass is scaled by
/// the spline's local speed where the walker stands, so it covers (curves ÷ (maxSpeed ×
/// durationModifier)) units per second. A larger <see cref="maxSpeed"/> is slower.
/// </summary>
public sealed class SplineNormalizedWalker : SplineWalkerBase
{
    [NotSceneField] public float speed;
    public float maxSpeed;
    public float durationModifier = 20f;
    public float speedIncrementer = 10f;
    [NotSceneField] public float magnitude;
    public float progressOffset;

    private protected override void Walk(BezierSpline path, float deltaTime)
    {
        magnitude = path.GetVelocity(progress).Length();
        speed = maxSpeed;
        duration = magnitude * maxSpeed * durationModifier;
        Advance(deltaTime / duration);
        Place(path, progress - progressOffset);
    }
}
