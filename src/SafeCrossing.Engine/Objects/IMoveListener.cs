namespace SafeCrossing.Engine.Objects;

/// <summary>Told when a transform's world pose goes stale (it, or one above it, changed).</summary>
internal interface IMoveListener
{
    void TransformMoved();
}
