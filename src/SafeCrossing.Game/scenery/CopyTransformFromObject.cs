using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Puts the object where another one is, once, when the scene starts.</summary>
public sealed class CopyTransformFromObject : Component
{
    public Transform? source;

    protected override void Awake()
    {
        if (!source.IsPresent()) return;
        Transform.Position = source.Position;
        Transform.Rotation = source.Rotation;
    }
}
