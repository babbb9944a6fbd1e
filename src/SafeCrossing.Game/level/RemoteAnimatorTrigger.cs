using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Level;

/// <summary>Lets calls bound in the scene set a trigger on other objects' animators.</summary>
public sealed class RemoteAnimatorTrigger : Component
{
    public Animator?[]? remoteAnimators;

    public void SetRemoteTrigger(string name)
    {
        if (remoteAnimators is null) return;
        foreach (var animator in remoteAnimators)
        {
            if (animator.IsPresent()) animator.SetTrigger(name);
        }
    }
}
