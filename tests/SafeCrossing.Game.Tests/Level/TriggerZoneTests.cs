/*
 * Checks how a ColliderController zone follows bodies that are moved in and out of it between
 * world steps. Mover makes a tagged body and Zone a trigger with a list of accepted tags.
 * Triggered and Exited stay set until they are reset, while IsCurrentyActive tells whether an
 * accepted body is inside now. Positions are set directly, so the world must step before the zone
 * notices a move.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Tests.Level;

public class TriggerZoneTests
{
    private static BoxCollider Mover(GameWorld world, string name, string tag, Vector3 at)
    {
        var o = new SceneObject(world.Engine, name) { Tag = tag };
        o.Transform.Position = at;
        // Kinematic, so physics does not push the body and it stays where the test puts it.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o.AddComponent<BoxCollider>();
    }

    private static ColliderController Zone(GameWorld world, params string?[] tags)
    {
        var o = new SceneObject(world.Engine, "Zone");
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var zone = o.AddComponent<ColliderController>();
        zone.possibleTriggers = tags;
        return zone;
    }

    [Fact]
    public void Only_listed_tags_count_and_enter_and_exit_are_latches_while_inside_follows_presence()
    {
        using var world = new GameWorld();
        var zone = Zone(world, "", "Car", "Train");
        // The stranger starts inside the zone, which shows that an unlisted tag sets none of the
        // three states.
        var stranger = Mover(world, "Dog", "Animal", new(0, 0, 0));
        var car = Mover(world, "Car", "Car", new(0, 0, 50));
        world.Step(3);
        Assert.False(zone.Triggered() || zone.Exited() || zone.IsCurrentyActive());

        stranger.Transform.Position = new(0, 0, 50);
        car.Transform.Position = Vector3.Zero;
        world.Step(3);
        Assert.True(zone.Triggered());
        Assert.True(zone.IsCurrentyActive());
        Assert.False(zone.Exited());

        car.Transform.Position = new(0, 0, 50);
        world.Step(3);
        Assert.True(zone.Exited());
        Assert.False(zone.IsCurrentyActive());
        // Leaving does not clear the entered latch.
        Assert.True(zone.Triggered());

        zone.activatedByTrigger = true;
        zone.ResetEntered();
        Assert.False(zone.activatedByTrigger);
        // ResetEntered clears activatedByTrigger only; the entered latch is cleared by Reset
        // below.
        Assert.True(zone.Triggered());
        zone.ResetExited();
        Assert.False(zone.Exited());

        car.Transform.Position = Vector3.Zero;
        world.Step(3);
        zone.Reset();
        Assert.False(zone.Triggered() || zone.Exited());
        // Reset drops both latches but not presence, as the car is still inside.
        Assert.True(zone.IsCurrentyActive());
    }

    [Fact]
    public void When_one_of_two_inside_leaves_the_zone_reads_empty_until_the_next_stay_of_the_other()
    {
        using var world = new GameWorld();
        var zone = Zone(world, "Car");
        var first = Mover(world, "First", "Car", Vector3.Zero);
        Mover(world, "Second", "Car", new(0.1f, 0, 0));
        world.Step(3);
        Assert.True(zone.IsCurrentyActive());

        first.Transform.Position = new(0, 0, 50);
        // Exits come after the stays of a step: right after it, the zone reads empty.
        world.StepUntil(() => zone.Exited());
        Assert.False(zone.IsCurrentyActive());
        world.Step(2);
        // The exit of the first body cleared the presence flag, and the second body's next stay
        // sets it again.
        Assert.True(zone.IsCurrentyActive());
    }
}
