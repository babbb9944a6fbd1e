/*
 * Checks how the engine reports overlaps with a trigger box, by letting contact recorders note
 * each call and comparing the notes with an expected list. A test builds a scene around a zone at
 * the origin, places or changes another collider, and runs `engine.Step` so that the physics steps
 * send the enter, stay and exit calls. Recorded calls start with a step number; `Kinds()` gives
 * them without it. Tests clear the recorders between phases, so a later comparison sees only what
 * the last change caused.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

public class TriggerTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// The zone is the first collider of a fresh engine and sits at the origin, so distances in the
    /// tests can be read straight from the other box's position.
    /// </summary>
    private static (GameEngine Engine, ContactRecorder Zone) ZoneScene()
    {
        var engine = new GameEngine();
        var zone = Box(engine, "Zone", Vector3.Zero, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        return (engine, zone);
    }

    /// <summary>
    /// Gives the box a recorder of its own, so a test can read the other side of the pair as well
    /// as the zone's.
    /// </summary>
    private static ContactRecorder Mover(GameEngine engine, string name, Vector3 position) =>
        Box(engine, name, position).SceneObject.AddComponent<ContactRecorder>();

    [Fact]
    public void Passing_through_a_zone_gives_enter_then_stays_then_exit_on_both_sides()
    {
        var (engine, zone) = ZoneScene();
        var car = Mover(engine, "Car", new Vector3(-3f, 0f, 0f));
        var positionAtCall = new List<float>();
        zone.Calls.Clear();

        for (var frame = 0; frame < 60; frame++)
        {
            car.Transform.Position += new Vector3(0.1f, 0f, 0f);
            // The count before the step marks where this frame's calls begin. A frame that runs no
            // physics step adds nothing, so `positionAtCall` keeps one entry for each zone call.
            var before = zone.Calls.Count;
            engine.Step(Frame);
            for (var i = before; i < zone.Calls.Count; i++) positionAtCall.Add(car.Transform.Position.X);
        }

        var kinds = zone.Kinds();
        Assert.Equal("enter Car", kinds[0]);
        Assert.Equal("exit Car", kinds[^1]);
        Assert.All(kinds[1..^1], k => Assert.Equal("stay Car", k));
        Assert.True(kinds.Count > 10);
        // Unit boxes overlap while the centres are within 1; a step comes at least every other frame.
        Assert.InRange(positionAtCall[0], -1f, -0.79f);
        // The last entry is left out because it belongs to the exit, which comes once the centres
        // are more than 1 apart. At 0.1 a frame and up to two frames between steps, enter and exit
        // can each be about 0.2 late.
        Assert.All(positionAtCall[..^1], x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(positionAtCall[^1], 1f, 1.21f);
        // Enter comes alone at its step; every later step of the overlap has exactly one stay.
        var steps = zone.Calls.Select(c => long.Parse(c[..c.IndexOf(' ')])).ToList();
        // Consecutive numbers rule out both a skipped step and two calls in one step.
        Assert.Equal(Enumerable.Range(0, steps.Count).Select(i => steps[0] + i), steps);
        Assert.Equal(kinds.Select(k => k.Replace("Car", "Zone")), car.Kinds());
    }

    [Fact]
    public void At_a_step_stays_come_before_exits_and_pairs_follow_registration_order()
    {
        var (engine, zone) = ZoneScene();
        var first = Mover(engine, "First", new Vector3(0.5f, 0f, 0f));
        Mover(engine, "Second", new Vector3(-0.5f, 0f, 0f));
        engine.Step(0.02f);
        Assert.Equal(["enter First", "enter Second"], zone.Kinds());

        // First registered before Second, yet its exit must come after Second's stay. The order by
        // kind therefore outranks the order of registration.
        zone.Calls.Clear();
        first.Transform.Position = new Vector3(10f, 0f, 0f);
        engine.Step(0.02f);
        Assert.Equal(["stay Second", "exit First"], zone.Kinds());
    }

    /// <summary>
    /// Each text picks a branch of the switch in the test below; "destroy collider" is the one that
    /// reaches `default`.
    /// </summary>
    public static TheoryData<string> WaysToVanish => ["disable collider", "deactivate object", "deactivate parent", "destroy object", "destroy collider"];

    [Theory]
    [MemberData(nameof(WaysToVanish))]
    public void A_collider_that_goes_away_inside_a_zone_leaves_it(string how)
    {
        var (engine, zone) = ZoneScene();
        var parent = new SceneObject(engine, "Parent");
        // The car hangs under a parent so that one case can switch it off from above. Only the
        // zone records, since the car itself may be destroyed.
        var car = Box(engine, "Car", Vector3.Zero, parent: parent.Transform);
        engine.Step(0.02f);
        engine.Step(0.02f);
        Assert.Equal(["enter Car", "stay Car"], zone.Kinds());
        zone.Calls.Clear();

        switch (how)
        {
            case "disable collider": car.Enabled = false; break;
            case "deactivate object": car.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": car.SceneObject.Destroy(); break;
            default: car.Destroy(); break;
        }
        engine.Step(0f); // destruction happens at the end of a frame
        engine.Step(0.02f);
        engine.Step(0.02f);
        // Several steps run after the change to show that the exit is sent once and no stay
        // follows it.
        engine.Step(0.02f);

        Assert.Equal(["exit Car"], zone.Kinds());
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_steps_leaves_and_enters_again()
    {
        var (engine, zone) = ZoneScene();
        var car = Mover(engine, "Car", Vector3.Zero);
        engine.Step(0.02f);
        zone.Calls.Clear();
        car.Calls.Clear();

        var collider = car.GetComponent<BoxCollider>()!;
        // No step runs while the collider is off, so comparing overlaps at steps alone would show
        // an unbroken stay. The test requires the switch itself to end the old contact, with exit
        // and enter in the same step.
        collider.Enabled = false;
        collider.Enabled = true;
        engine.Step(0.02f);

        Assert.Equal(["exit Car", "enter Car"], zone.Kinds());
        Assert.Equal(["exit Zone", "enter Zone"], car.Kinds());
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.8f, true)]
    public void Turned_boxes_meet_only_where_their_shapes_overlap(float offset, bool meet)
    {
        // A unit box turned 45° is the diamond |x| + |z| <= 0.707; the other box's nearest corner is at (offset - 0.5) on both axes.
        var engine = new GameEngine();
        var zone = Box(engine, "Zone", Vector3.Zero, trigger: true, yawDegrees: 45f).SceneObject.AddComponent<ContactRecorder>();
        var other = Box(engine, "Other", new Vector3(offset, 0f, offset));
        // The bounds overlap in both cases, so they can't decide the result. At 0.9 the nearest
        // corner is (0.4, 0.4), whose sum 0.8 lies outside 0.707; at 0.8 it is (0.3, 0.3), and 0.6
        // lies inside.
        Assert.True(zone.GetComponent<BoxCollider>()!.Bounds.Intersects(other.Bounds));

        engine.Step(0.02f);

        Assert.Equal(meet ? ["enter Other"] : [], zone.Kinds());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var (engine, zone) = ZoneScene();
        zone.SceneObject.AddComponent<ThrowsOnTrigger>();
        // The throwing component stands between two recorders. This second one hears the call only
        // if dispatch goes on after the exception.
        var after = zone.SceneObject.AddComponent<ContactRecorder>();
        Mover(engine, "Car", Vector3.Zero);
        using var log = LogCapture.Start();

        engine.Step(0.02f);

        Assert.True(log.Contains("ThrowsOnTrigger on 'Zone' failed in OnTriggerEnter: InvalidOperationException: no"));
        Assert.Equal(["enter Car"], zone.Kinds());
        Assert.Equal(["enter Car"], after.Kinds());
    }

    private sealed class ThrowsOnTrigger : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("no");
    }
}
