using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Paths;

/// <summary>
/// Moves its object along a spline every frame while <see cref="turnRunning"/> is set: once to
/// the end, over and over, or back and forth; optionally facing along the path. The two walkers
/// differ only in how long one pass over the path parameter takes.
/// </summary>
public abstract class SplineWalkerBase : Component
{
    public SplineWalkerMode mode;
    public BezierSpline? spline;
    public float duration = 1f;
    public bool lookForward;
    public float rotationYOffset;
    public bool runOnAwake;
    [NotSceneField] public float progress;
    [NotSceneField] public bool goingForward = true;
    [NotSceneField] public bool running;
    public bool turnRunning;

    public void ResetWalker() => progress = 0f;

    public void SetRunning(bool isRunning) => turnRunning = isRunning;

    public void SetProgress(float pathProgress) => progress = pathProgress;

    public void SetDuration(float dur) => duration = dur;

    public float GetProgress() => progress;

    public BezierSpline? GetPath() => spline;

    /// <summary>The size along local x of the box collider on this object, or −1 without one.</summary>
    public float GetLengthOfWalker() => SceneObject.GetComponent<BoxCollider>() is { } box ? box.Size.X : -1f;

    public float GetDuration() => duration;

    protected override void Start() => running = runOnAwake;

    protected override void Update()
    {
        running = turnRunning;
        if (!running || !spline.IsPresent()) return;
        Walk(spline, Engine.Time.DeltaTime);
    }

    /// <summary>One frame's move along a present spline.</summary>
    private protected abstract void Walk(BezierSpline path, float deltaTime);

    /// <summary>Moves the parameter by one step and applies the end rule of the mode.</summary>
    private protected void Advance(float step)
    {
        if (goingForward)
        {
            progress += step;
            if (progress <= 1f) return;
            switch (mode)
            {
                case SplineWalkerMode.Once:
                    progress = 1f;
                    break;
                case SplineWalkerMode.Loop:
                    progress -= 1f;
                    break;
                default:
                    progress = 2f - progress;
                    goingForward = false;
                    break;
            }
        }
        else
        {
            progress -= step;
            if (progress >= 0f) return;
            progress = -progress;
            goingForward = true;
        }
    }

    /// <summary>Places the object at t and, if asked, turns it along the path (backwards when walking back).</summary>
    private protected void Place(BezierSpline path, float t)
    {
        Transform.Position = path.GetPoint(t);
        var ahead = path.GetDirectionTowardsNextPoint(t);
        if (!lookForward || ahead.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Rotations.LookRotation(goingForward ? ahead : -ahead, Vector3.UnitY);
    }
}
