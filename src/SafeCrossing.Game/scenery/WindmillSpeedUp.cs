/*
 * Raises an animator parameter on activation and, through a timed sequence, sets it back to 1
 * after the wait.
 */
using System.Collections;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Scenery;

/// <summary>Spins the windmill faster for two seconds of real time when its object activates.</summary>
public sealed class WindmillSpeedUp : Component, ICustomAction
{
    public const string SpeedParameter = "Speed";
    public const float BoostedSpeed = 4f;
    public const float BoostSeconds = 2f;

    public void OnActivation() => StartSequence(ChangeSpeed(BoostedSpeed));

    private IEnumerator ChangeSpeed(float newSpeed)
    {
        var animator = SceneObject.GetComponent<Animator>();
        animator?.SetFloat(SpeedParameter, newSpeed);
        yield return Wait.RealSeconds(BoostSeconds);
        // The animator is checked again because it may have been destroyed during the wait. The
        // speed returns to a fixed 1, not to a remembered value.
        if (animator.IsPresent()) animator.SetFloat(SpeedParameter, 1f);
    }
}
