using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Records its object's horizontal scale when enabled; nothing reads it yet.</summary>
public sealed class EyeAnimator : Component
{
    [NotSceneField] public float initialScale;

    protected override void OnEnable() => initialScale = Transform.LocalScale.X;
}
