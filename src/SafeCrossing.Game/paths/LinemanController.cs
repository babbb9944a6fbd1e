/*
 * Each method sets its own trigger on the assigned animator, whose state machine decides what then
 * plays; with no animator present, both calls return without doing anything.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Paths;

/// <summary>The lineman's two gestures: stop the cars, let them go.</summary>
public sealed class LinemanController : Component
{
    public const string StopCarTrigger = "StopCar";
    public const string LetGoTrigger = "LetGo";

    public Animator? charAnimator;

    public void PlayStopCarAnimation()
    {
        if (charAnimator.IsPresent()) charAnimator.SetTrigger(StopCarTrigger);
    }

    public void PlayLeaveStreatAnimation()
    {
        if (charAnimator.IsPresent()) charAnimator.SetTrigger(LetGoTrigger);
    }
}
