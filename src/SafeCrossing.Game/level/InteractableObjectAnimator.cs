using System.Collections;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Game.Level;

/// <summary>Fires an object's animator triggers in turn, one per activation, and knows each one's clip length.</summary>
public sealed class InteractableObjectAnimator : Component
{
    private Animator? _animator;
    private int currentAnimationIndex;

    public string[] triggersNames = [];

    /// <summary>
    /// There is something to fire: a controller and triggers. A walker's animator drives its own
    /// steps, and an object that carries one without triggers has no animation to play on use.
    /// </summary>
    public bool HasAnimations => _animator.IsPresent() && _animator.HasController && triggersNames is { Length: > 0 };

    public int CurrentAnimationIndex => currentAnimationIndex;

    protected override void Awake() => _animator = SceneObject.GetComponent<Animator>();

    public void PlayAnimation()
    {
        if (triggersNames is not { Length: > 0 })
        {
            Log.Info("Object has no animation's triggers set!");
            return;
        }
        if (_animator.IsPresent()) _animator.SetTrigger(triggersNames[currentAnimationIndex]);
        StartSequence(GetAnimationLengthCoroutine(currentAnimationIndex));
    }

    public void PlayAnimation(int animationIndex)
    {
        _ = animationIndex;
        if (triggersNames is not { Length: > 0 })
        {
            Log.Info("Object has no animation's triggers set!");
            return;
        }
        PlayAnimation();
        Advance();
    }

    public int GetNrOfAnimations() => triggersNames?.Length ?? 0;

    public float GetAnimationLength(int animationIndex)
    {
        // The result -1 means no known length, and it loses to any real length in
        // InteractableObject's comparison.
        if (triggersNames is not { Length: > 0 }) return -1f;
        if (animationIndex < 0 || animationIndex >= triggersNames.Length) return -1f;
        var result = -1f;
        var clips = _animator.IsPresent() ? _animator.Controller?.AnimationClips : null;
        if (clips is null) return result;
        foreach (var clip in clips)
        {
            // When several clips share the name, the last one's length counts.
            if (clip.Name == triggersNames[animationIndex]) result = clip.Length;
        }
        return result;
    }

    private IEnumerator GetAnimationLengthCoroutine(int animationIndex)
    {
        _ = animationIndex;
        // Until this wait ends, the index still names the trigger just fired.
        yield return Wait.Seconds(0.1f);
        Advance();
    }

    private void Advance()
    {
        var count = triggersNames?.Length ?? 0;
        // With 2 triggers the index runs 0, 1, 0; the zero case avoids a remainder by zero.
        currentAnimationIndex = count == 0 ? 0 : (currentAnimationIndex + 1) % count;
    }
}
