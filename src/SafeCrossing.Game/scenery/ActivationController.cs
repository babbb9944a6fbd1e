using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Hides its object whenever one of <see cref="deactivators"/> becomes enabled, and shows it when one becomes disabled.</summary>
public sealed class ActivationController : Component
{
    public SceneObject?[] deactivators = [];

    protected override void Awake()
    {
        if (deactivators is null) return;
        foreach (var other in deactivators)
        {
            if (!other.IsPresent()) continue;
            var activator = other.AddComponent<EnableActivator>();
            activator.invertActivation = true;
            activator.objectToActive = SceneObject;
        }
    }
}
