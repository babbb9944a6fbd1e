using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Level;

/// <summary>Runs the calls bound to it in the scene when the object activates.</summary>
public sealed class SceneEventActivator : Component, ICustomAction
{
    public CallList? onActivate;

    public void OnActivation() => onActivate?.Invoke();
}
