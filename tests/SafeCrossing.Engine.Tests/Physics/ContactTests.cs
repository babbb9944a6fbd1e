/*
 * Checks which contact calls the physics step makes for overlapping boxes, and what a contact
 * tells each side. The tests place boxes, attach a ContactRecorder to the object under
 * observation, step the engine by 0.02 s and compare the recorded kinds in order. Solid pairs give
 * hit, touch and part, while pairs with a trigger give enter and stay, and a pair counts only when
 * an enabled Rigidbody is on or above one of its colliders. Calls are made inside engine.Step, so
 * a change to a body, parent or trigger flag shows only after the next step.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Two steps explain the pairs of names: the first step begins the contact (hit or enter), the
    /// second continues it (touch or stay). The recorder sits on A, so the other side is always B,
    /// even when B holds the body.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, new string[0])]
    [InlineData(true, false, false, new[] { "hit B", "touch B" })]
    [InlineData(false, true, false, new[] { "hit B", "touch B" })]
    [InlineData(false, false, true, new[] { "enter B", "stay B" })]
    [InlineData(true, false, true, new[] { "enter B", "stay B" })]
    public void Solid_boxes_make_contacts_only_with_a_body(bool bodyOnA, bool bodyOnB, bool bIsTrigger, string[] expected)
    {
        var engine = new GameEngine();
        var a = Box(engine, "A", Vector3.Zero);
        var b = Box(engine, "B", new Vector3(0.8f, 0f, 0f), trigger: bIsTrigger);
        // A kinematic body is not moved by the engine, so the overlap is the same in both steps.
        if (bodyOnA) a.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        if (bodyOnB) b.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();

        engine.Step(0.02f);
        engine.Step(0.02f);

        Assert.Equal(expected, recorder.Kinds());
    }

    [Fact]
    public void Contacts_follow_bodies_that_come_go_or_are_joined_later()
    {
        var engine = new GameEngine();
        var a = Box(engine, "A", Vector3.Zero);
        var b = Box(engine, "B", new Vector3(0.8f, 0f, 0f));
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        var carrier = new SceneObject(engine, "Carrier");
        carrier.AddComponent<Rigidbody>();
        engine.Step(0.02f);
        Assert.Empty(recorder.Calls);

        // From here each step follows one change: a body on B starts the contact, disabling it
        // ends the contact, and a parent with a body starts it again.
        var body = b.SceneObject.AddComponent<Rigidbody>();
        engine.Step(0.02f);
        body.Enabled = false;
        engine.Step(0.02f);
        b.Transform.SetParent(carrier.Transform);
        engine.Step(0.02f);

        Assert.Equal(["hit B", "part B", "hit B"], recorder.Kinds());
    }

    [Fact]
    public void Resting_colliders_take_up_a_body_and_a_turn_to_trigger_as_moving_ones_do()
    {
        var engine = new GameEngine();
        var a = Box(engine, "A", Vector3.Zero);
        var b = Box(engine, "B", new Vector3(0.8f, 0f, 0f));
        var carried = Box(engine, "C", new Vector3(-0.8f, 0f, 0f));
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        void Rest()
        {
            // A lone collider that came to rest joins the tree at the next rebuild, a few hundred steps on at the latest.
            for (var i = 0; i < 400 && engine.Physics.AwakeCount > 0; i++) engine.Step(0.02f);
            // Fails if the 400 steps ran out with a collider still awake. Clearing the calls
            // afterwards leaves only those of the next step to compare.
            Assert.Equal(0, engine.Physics.AwakeCount);
            recorder.Calls.Clear();
        }

        // Each change below comes while every collider rests in the tree, not while it is still checked at every step.
        Rest();
        var body = b.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        engine.Step(0.02f);
        Assert.Equal(["hit B"], recorder.Kinds());
        Rest();
        body.Enabled = false;
        engine.Step(0.02f);
        Assert.Equal(["part B"], recorder.Kinds());
        Rest();
        // A body on the parent of a resting collider carries it.
        var carrier = new SceneObject(engine, "Carrier");
        // The carrier has no body yet, so the contact seen later comes from adding one and not
        // from the change of parent. C overlaps A but not B, which lies 1.6 away from it.
        carried.Transform.SetParent(carrier.Transform);
        Rest();
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        engine.Step(0.02f);
        Assert.Equal(["hit C"], recorder.Kinds());
        Rest();
        carried.IsTrigger = true;
        engine.Step(0.02f);
        // The pair stays overlapped, but its kind changes: the solid contact is ended before the
        // trigger contact begins, both within one step.
        Assert.Equal(["part C", "enter C"], recorder.Kinds());
    }

    [Fact]
    public void A_contact_tells_each_side_the_other_and_the_way_out()
    {
        var engine = new GameEngine();
        var a = Box(engine, "A", Vector3.Zero);
        // The boxes overlap by 0.2 along X and by 0.8 along Y. The shortest way out is along X,
        // which gives the depth of 0.2 and the normals expected below.
        var b = Box(engine, "B", new Vector3(0.8f, 0.2f, 0f));
        b.SceneObject.AddComponent<Rigidbody>();
        var atA = a.SceneObject.AddComponent<ContactRecorder>();
        var atB = b.SceneObject.AddComponent<ContactRecorder>();

        engine.Step(0.02f);
        b.Transform.Position = new Vector3(3f, 0f, 0f);
        engine.Step(0.02f);

        Assert.Equal(["hit B", "part B"], atA.Kinds());
        Assert.Equal(["hit A", "part A"], atB.Kinds());
        var seenByA = atA.Collisions[0];
        Assert.Same(b, seenByA.Collider);
        Assert.Same(b.GetComponent<Rigidbody>(), seenByA.Rigidbody);
        // The normal points the way the receiving side would move to get free: A goes left, B goes
        // right.
        AssertNear(-Vector3.UnitX, seenByA.Normal);
        AssertNear(Vector3.UnitX, atB.Collisions[0].Normal);
        Assert.Equal(0.2f, seenByA.Depth, 1e-4f);
        // The overlap runs from B's left face at 0.8 - 0.5 = 0.3 to A's right face at 0.5.
        Assert.InRange(seenByA.Point.X, 0.3f, 0.5f);
        // A has no body, so B is told of a collider without one.
        Assert.Null(atB.Collisions[0].Rigidbody);
    }

    [Fact]
    public void Colliders_of_one_body_never_meet_and_report_to_the_body()
    {
        var engine = new GameEngine();
        var car = new SceneObject(engine, "Car");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var atCar = car.AddComponent<ContactRecorder>();
        // The zone spans Z from -0.5 to 2.5, so it overlaps both the car's own Body and the
        // pedestrian at 2. Only the pedestrian may be reported, since the other two colliders
        // share the car's Rigidbody.
        var zone = Box(engine, "LongZone", new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 3f), trigger: true, parent: car.Transform);
        Box(engine, "Body", Vector3.Zero, parent: car.Transform);
        var atZone = zone.SceneObject.AddComponent<ContactRecorder>();
        Box(engine, "Pedestrian", new Vector3(0f, 0f, 2f));

        engine.Step(0.02f);

        Assert.Equal(["enter Pedestrian"], atZone.Kinds());
        // The recorder on the car has no collider beside it; it hears of the zone's contact
        // because its object holds the body.
        Assert.Equal(["enter Pedestrian"], atCar.Kinds());
    }
}
