using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Mirrors its own enabled state onto another object (inverted if asked).</summary>
public sealed class EnableActivator : Component
{
    public bool invertActivation;
    public SceneObject? objectToActive;

    protected override void OnEnable() => Apply(!invertActivation);

    protected override void OnDisable() => Apply(invertActivation);

    private void Apply(bool active)
    {
        if (objectToActive.IsPresent()) objectToActive.SetActive(active);
    }
}
