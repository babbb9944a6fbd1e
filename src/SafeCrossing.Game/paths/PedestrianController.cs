/*
 * Sets the walking flag on the object's animator when asked, and separately latches a second flag
 * once the object collides with something bearing the marker's name, which callers read through
 * FinishedMoving.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Paths;

/// <summary>Starts a pedestrian's walk on request and notes when it has touched the passing marker.</summary>
public sealed class PedestrianController : Component
{
    public const string WalkingParameter = "IsWalking";
    public const string PassingMarkerName = "PassingCollider";

    [NotSceneField] public Animator? animator;
    [NotSceneField] public bool finishedMoving;

    protected override void Start()
    {
        finishedMoving = false;
        animator = SceneObject.GetComponent<Animator>();
    }

    public void StartMoving()
    {
        Log.Info("Starting pedestrian");
        // Looks the animator up afresh if Start has not cached one yet; with none on the object,
        // the request is only logged.
        var walker = animator.IsPresent() ? animator : SceneObject.GetComponent<Animator>();
        walker?.SetBool(WalkingParameter, true);
    }

    public void MoveOnCrossing() => StartMoving();

    public bool FinishedMoving() => finishedMoving;

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info("Pedestrian collision");
        // Within this class only Start clears the flag, so it stays true after the contact ends.
        if (collision.SceneObject.Name == PassingMarkerName) finishedMoving = true;
    }
}
