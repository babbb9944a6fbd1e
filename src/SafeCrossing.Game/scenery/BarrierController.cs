using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Swings a barrier arm between up and down once started: lower, wait down, raise, wait up, and
/// again, one step per frame. It can be set to any angle and carries on from there without a jump.
/// The arm's pose is its local rotation from Euler angles (−90, 90, arm angle): 0 is up, −90 down.
/// </summary>
public sealed class BarrierController : Component
{
    public const float PoseX = -90f;
    public const float PoseY = 90f;
    public const float DownAngle = 90f;

    public float timeToMoveBarrier = 3f;
    public float timeToWait = 3f;
    private float barrierTimer;
    private bool barrierDown;
    private bool barrierWaiting;
    private bool isWorking;
    private float currentRotation;
    private float _posedLevel;

    /// <summary>How far down the arm is now, in degrees: 0 up, 90 down.</summary>
    public float Level => _posedLevel;

    public bool IsWorking => isWorking;

    /// <summary>The arm is down, or its next swing is a raise.</summary>
    public bool IsDown => barrierDown;

    public bool IsBarrierWaiting() => barrierWaiting;

    public void SetBarrierState(bool working, bool isLowering, float level)
    {
        barrierWaiting = false;
        barrierDown = !isLowering;
        SetBarrierLevel(level);
        isWorking = working;
    }

    public void SetBarrierLevel(float barrierRotation)
    {
        if (!(barrierRotation >= 0f && barrierRotation <= DownAngle))
        {
            Log.Warning("You must provide a value between 0 and 90 degrees", SceneObject);
            return;
        }
        SetPose(-barrierRotation);
        var share = barrierRotation / DownAngle * timeToMoveBarrier;
        barrierTimer = barrierDown ? timeToMoveBarrier - share : share;
    }

    protected override void Update()
    {
        if (isWorking) OperateBarrier();
    }

    private void OperateBarrier()
    {
        if (barrierWaiting) HoldBarrier();
        else if (barrierDown) RaiseBarier();
        else LowerBarrier();
    }

    private void LowerBarrier()
    {
        barrierTimer += Engine.Time.DeltaTime;
        currentRotation = -DownAngle * SwingShare();
        SetPose(currentRotation);
        if (currentRotation > -DownAngle) return;
        barrierTimer = 0f;
        barrierDown = true;
        barrierWaiting = true;
    }

    private void RaiseBarier()
    {
        barrierTimer += Engine.Time.DeltaTime;
        currentRotation = -DownAngle + DownAngle * SwingShare();
        SetPose(currentRotation);
        if (currentRotation < 0f) return;
        barrierTimer = 0f;
        barrierDown = false;
        barrierWaiting = true;
    }

    private void HoldBarrier()
    {
        barrierTimer += Engine.Time.DeltaTime;
        if (barrierTimer < timeToWait) return;
        barrierTimer = 0f;
        barrierWaiting = false;
    }

    // A zero swing time finishes the swing at once instead of dividing by nothing.
    private float SwingShare() => timeToMoveBarrier > 0f ? Math.Clamp(barrierTimer / timeToMoveBarrier, 0f, 1f) : 1f;

    private void SetPose(float armAngle)
    {
        _posedLevel = -armAngle;
        Transform.LocalRotation = Rotations.FromEuler(PoseX, PoseY, armAngle);
    }
}
