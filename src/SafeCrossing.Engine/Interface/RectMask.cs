using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>Clips the element's graphics and everything below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectLayout>() is null) SceneObject.AddComponent<RectLayout>();
    }
}
