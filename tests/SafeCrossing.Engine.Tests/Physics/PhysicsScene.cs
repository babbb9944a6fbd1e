/*
 * Gives the physics tests their shared tools: a builder that makes an object with a box collider
 * in one call, a tolerant vector comparison, and a component that logs trigger and contact calls.
 * A recorder hears only what reaches the object it is added to, so tests add one to each side they
 * want to watch.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes made in code.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Position and yaw are local to the parent when one is given, and world values otherwise.
    /// Without a size the box is a unit cube.
    /// </summary>
    public static BoxCollider Box(GameEngine engine, string name, Vector3 position, Vector3? size = null,
        bool trigger = false, float yawDegrees = 0f, Transform? parent = null)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Rotations.FromEuler(0f, yawDegrees, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Compares the distance between the points, not each component. A NaN makes the comparison
    /// false, so it fails too.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Writes down every trigger and contact call it gets, with the fixed step it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Calls { get; } = [];

    public List<Collision> Collisions { get; } = [];

    /// <summary>
    /// Gives entries such as "3 hit B". The step number comes first and holds no space, so Kinds
    /// can cut at the first space and keep "hit B".
    /// </summary>
    private void Note(string what, Collider other) => Calls.Add($"{Engine.Physics.StepCount} {what} {other.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note("hit", collision.Collider);
        // Only the first call of a contact is kept, so the list has one entry per hit, not one per
        // step.
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Note("touch", collision.Collider);

    protected internal override void OnCollisionExit(Collision collision) => Note("part", collision.Collider);

    /// <summary>The calls without their step numbers.</summary>
    public List<string> Kinds() => Calls.Select(c => c[(c.IndexOf(' ') + 1)..]).ToList();
}
