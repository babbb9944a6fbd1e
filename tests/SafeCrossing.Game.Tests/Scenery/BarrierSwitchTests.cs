/*
 * Checks that BarrierSwitch moves a group of barriers together and holds them at either end, where
 * a working barrier would swing back after its wait. The arms start at different angles, and the
 * list has a gap that the switch has to pass over.
 */
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class BarrierSwitchTests
{
    [Fact]
    public void Lowered_arms_stay_down_until_raised_and_raised_arms_stay_up()
    {
        using var world = new GameWorld();
        var crossing = new SceneObject(world.Engine, "Crossing");
        var arms = new[] { "West", "East" }.Select(n => new SceneObject(world.Engine, n, crossing.Transform).AddComponent<BarrierController>()).ToArray();
        arms[1].SetBarrierLevel(30f);
        var keeper = crossing.AddComponent<BarrierSwitch>();
        keeper.barriers = [arms[0], null, arms[1]];

        keeper.Lower();
        world.Step(60);
        // One second at 30 degrees a second takes the arms from 0 to 30 and from 30 to 60, so each
        // goes on from its own level.
        Assert.InRange(arms[0].Level, 25f, 35f);
        Assert.InRange(arms[1].Level, 55f, 65f);
        // Far longer than a swing and a wait: a lone barrier would have risen again by now.
        world.Step(60 * 20);
        Assert.All(arms, a => Assert.Equal(90f, a.Level, 1));
        Assert.All(arms, a => Assert.False(a.IsWorking));

        keeper.Raise();
        world.Step(60);
        Assert.All(arms, a => Assert.InRange(a.Level, 55f, 65f));
        world.Step(60 * 20);
        Assert.All(arms, a => Assert.Equal(0f, a.Level, 1));
        Assert.All(arms, a => Assert.False(a.IsWorking));
    }
}
