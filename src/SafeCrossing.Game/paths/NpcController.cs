using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// Drives a vehicle round its path for as long as the scene lives: half speed while something is
/// in its long zone, standing while something is in the short zone too, full speed again once the
/// long zone is clear. Speeds change linearly over a short transition.
/// </summary>
public sealed class NpcController : Component
{
    public const float HalfSpeed = 0.5f;
    public const float SlowDownSeconds = 0.5f;
    public const float StopSeconds = 0.5f;
    public const float SpeedUpSeconds = 1f;

    public BezierSpline? roadToFollowe;
    public ColliderController? shortCollider;
    public ColliderController? longCollider;
    public float maxSpeed = 1f;
    [NotSceneField] public bool changingSpeed;
    [NotSceneField] public float speedTransitionProgress;
    [NotSceneField] public float fromTransition;
    [NotSceneField] public float toTransition;
    [NotSceneField] public float timeToChange;
    [NotSceneField] public float currentSpeedFraction;
    [NotSceneField] public float speed;
    public float progress;
    [NotSceneField] public bool shortTriggered;
    [NotSceneField] public bool longTriggered;

    /// <summary>Starts a change of the speed fraction, replacing one under way.</summary>
    public void ChangeSpeed(float from, float to, float time)
    {
        fromTransition = from;
        toTransition = to;
        timeToChange = time;
        speedTransitionProgress = 0f;
        changingSpeed = true;
    }

    protected override void Start()
    {
        changingSpeed = false;
        currentSpeedFraction = 1f;
        speed = maxSpeed;
        // Measures the road once now, so the first frame of driving does not.
        if (roadToFollowe.IsPresent()) roadToFollowe.GetSplineLengthInWorldUnits(BezierSpline.LookAheadPrecision);
    }

    protected override void Update()
    {
        ControlMainColliders();
        if (changingSpeed) UpdateSpeedChanging();
        progress += Engine.Time.DeltaTime * speed;
        if (roadToFollowe.IsPresent())
        {
            Transform.LocalPosition = roadToFollowe.GetPoint(progress);
            // At the very end the look-ahead is zero: keep the heading rather than snap to a default one.
            var ahead = roadToFollowe.GetDirectionTowardsNextPoint(progress);
            if (ahead.LengthSquared() >= 1e-10f) Transform.Rotation = Rotations.LookRotation(ahead, Vector3.UnitY);
        }
        CheckProgress();
    }

    public void ControlMainColliders()
    {
        var inLong = longCollider.IsPresent() && longCollider.isActive;
        var inShort = shortCollider.IsPresent() && shortCollider.isActive;
        if (inLong && !inShort)
        {
            if (longTriggered || currentSpeedFraction <= HalfSpeed) return;
            Log.Info("Long slowing vehicle");
            longTriggered = true;
            ChangeSpeed(currentSpeedFraction, HalfSpeed, SlowDownSeconds);
        }
        else if (inLong)
        {
            if (shortTriggered || speed <= 0f) return;
            Log.Info("Short stoping vehicle");
            shortTriggered = true;
            ChangeSpeed(currentSpeedFraction, 0f, StopSeconds);
        }
        else
        {
            shortTriggered = false;
            longTriggered = false;
            if (currentSpeedFraction >= HalfSpeed || changingSpeed) return;
            Log.Info("Long speeding up vehicle");
            ChangeSpeed(currentSpeedFraction, 1f, SpeedUpSeconds);
        }
    }

    public void UpdateSpeedChanging()
    {
        speedTransitionProgress = Math.Min(speedTransitionProgress + Engine.Time.DeltaTime / timeToChange, 1f);
        currentSpeedFraction = fromTransition + (toTransition - fromTransition) * speedTransitionProgress;
        if (speedTransitionProgress >= 1f)
        {
            changingSpeed = false;
            if (shortCollider.IsPresent())
            {
                shortCollider.ResetExited();
                shortCollider.ResetEntered();
            }
            shortTriggered = false;
            longTriggered = false;
        }
        speed = maxSpeed * currentSpeedFraction;
    }

    public void CheckProgress()
    {
        if (progress >= 1f) progress = 0f;
    }
}
