using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Level;

/// <summary>
/// A box trigger that others poll: whether a collider with one of <see cref="possibleTriggers"/>
/// as its object's tag has entered, has left, or is inside now. Entered and left are latches;
/// inside follows the physics steps.
/// </summary>
public sealed class ColliderController : Component
{
    public string?[] possibleTriggers = [];
    public bool activatedByTrigger;
    private bool activated;
    private bool exited;
    public bool isActive;

    public bool Triggered() => activated;

    public bool Exited() => exited;

    public bool IsCurrentyActive() => isActive;

    public void Reset()
    {
        activatedByTrigger = false;
        activated = false;
        exited = false;
    }

    public void ResetEntered() => activatedByTrigger = false;

    public void ResetExited() => exited = false;

    protected override void Awake()
    {
        // The zone is a box trigger; a scene that forgot the box gets an empty one rather than a dead zone that throws.
        if (SceneObject.GetComponent<BoxCollider>() is null) SceneObject.AddComponent<BoxCollider>().IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tags = possibleTriggers;
        if (tags is null) return;
        for (var i = 0; i < tags.Length; i++)
        {
            if (Counts(tags[i], other)) activated = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var tags = possibleTriggers;
        if (tags is null) return;
        for (var i = 0; i < tags.Length; i++)
        {
            if (!Counts(tags[i], other)) continue;
            isActive = true;
            return;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tags = possibleTriggers;
        if (tags is null) return;
        for (var i = 0; i < tags.Length; i++)
        {
            if (!Counts(tags[i], other)) continue;
            exited = true;
            isActive = false;
        }
    }

    private static bool Counts(string? tag, Collider other) => !string.IsNullOrEmpty(tag) && other.SceneObject.Tag == tag;
}
