using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class CrossingCycleTests
{
    private sealed record Crossing(CrossingCycle Cycle, RailwayLightController Signal, BarrierController[] Barriers, SceneObject StopLine, List<string> Calls);

    /// <summary>A cycle (first at 5 s, every 40 s, 4 s of warning, 10 s closed) over one signal, two barriers and a stop line.</summary>
    private static Crossing Build(GameWorld world)
    {
        var cycleObject = new SceneObject(world.Engine, "Cycle");
        // Kept inactive until timings, parts and callbacks are set, so the cycle does not start
        // with defaults.
        cycleObject.SetActive(false);
        var signal = new SceneObject(world.Engine, "Signal").AddComponent<RailwayLightController>();
        var barriers = new[] { "Near", "Far" }.Select(n => new SceneObject(world.Engine, n).AddComponent<BarrierController>()).ToArray();
        var stopLine = new SceneObject(world.Engine, "StopLine");
        var cycle = cycleObject.AddComponent<CrossingCycle>();
        (cycle.firstClosingAt, cycle.period, cycle.warningTime, cycle.closedTime) = (5f, 40f, 4f, 10f);
        cycle.lights = [signal];
        cycle.barriers = barriers;
        cycle.stopLines = [stopLine];
        var calls = new List<string>();
        // The time is rounded to whole seconds, so an event that comes a frame late still gives
        // the same text.
        cycle.onWarning.Add(() => calls.Add($"warning {world.Engine.Time.Time:0}"));
        cycle.onClosed.Add(() => calls.Add($"closed {world.Engine.Time.Time:0}"));
        cycle.onOpened.Add(() => calls.Add($"opened {world.Engine.Time.Time:0}"));
        cycleObject.SetActive(true);
        return new Crossing(cycle, signal, barriers, stopLine, calls);
    }

    [Fact]
    public void A_cycle_warns_lowers_holds_raises_and_clears_then_stays_open_until_the_next()
    {
        using var world = new GameWorld();
        var c = Build(world);
        var barrier = c.Barriers[0];
        // (time, phase, signal lit, stop line standing, barrier level)
        var expected = new (float At, CrossingPhase Phase, bool Lit, bool Stop, float Level)[]
        {
            (4.9f, CrossingPhase.Open, false, false, 0f),
            (5.1f, CrossingPhase.Warning, true, true, 0f),
            (9.1f, CrossingPhase.Lowering, true, true, 3f),
            (12.2f, CrossingPhase.Closed, true, true, 90f),
            // Held down well past the barrier's own three-second wait.
            (21.9f, CrossingPhase.Closed, true, true, 90f),
            (23.6f, CrossingPhase.Raising, true, true, 45f),
            (25.2f, CrossingPhase.Open, false, false, 0f),
            // And up well past its wait, until the next cycle.
            (44.9f, CrossingPhase.Open, false, false, 0f),
            (45.1f, CrossingPhase.Warning, true, true, 0f),
        };
        // The times follow from the settings: warning at 5, lowering at 5 + 4 = 9, closed at 12,
        // raising at 12 + 10 = 22 and open at 25. At 23.6 s the arm has risen for 1.6 s and stands
        // near 42 degrees, within the 3 allowed around 45.
        foreach (var (at, phase, lit, stop, level) in expected)
        {
            // Steps by the distance from the world's own clock, so frame rounding does not add up
            // from row to row.
            world.StepSeconds(at - (float)world.Engine.Time.Time);
            Assert.True(phase == c.Cycle.Phase, $"at {at} s the cycle is {c.Cycle.Phase}, not {phase}");
            Assert.True((lit, stop) == (c.Signal.lightsActivated, c.StopLine.ActiveSelf), $"at {at} s lit {c.Signal.lightsActivated}, stop line {c.StopLine.ActiveSelf}");
            Assert.True(Math.Abs(barrier.Level - level) <= 3f, $"at {at} s the barrier is at {barrier.Level}, not {level}");
            Assert.Equal(barrier.Level, c.Barriers[1].Level);
        }
        Assert.Equal(["warning 5", "closed 12", "opened 25", "warning 45"], c.Calls);
    }

    [Fact]
    public void A_cycle_held_past_its_period_starts_the_next_at_once_and_then_keeps_the_period_without_piling_up()
    {
        using var world = new GameWorld();
        var c = Build(world);
        // The first cycle is held closed for 100 s, well past the 40 s period; the later ones are not.
        c.Cycle.closedTime = 100f;
        world.StepSeconds(113f);
        Assert.Equal(CrossingPhase.Raising, c.Cycle.Phase);
        c.Cycle.closedTime = 10f;
        world.StepSeconds(37f);
        // Opened at 115 s, the missed closing comes at once; after that the crossing stays open for its period.
        Assert.Equal(["warning 5", "closed 12", "opened 115", "warning 115", "closed 122", "opened 135"], c.Calls);
        Assert.Equal(CrossingPhase.Open, c.Cycle.Phase);
    }

    [Fact]
    public void A_signal_switched_on_by_the_player_stands_the_stop_line_and_one_switched_off_while_closed_lights_again()
    {
        using var world = new GameWorld();
        var c = Build(world);
        world.StepSeconds(1f);
        // Build leaves the stop line active, so this shows that an open cycle puts it away.
        Assert.False(c.StopLine.ActiveSelf);
        c.Signal.OnActivation();
        world.Step();
        Assert.True(c.StopLine.ActiveSelf);
        // At about 6 s the warning has begun. The signal was already lit by hand, and the cycle
        // has to leave it lit instead of toggling it off.
        world.StepSeconds(5f);
        Assert.Equal(CrossingPhase.Warning, c.Cycle.Phase);
        Assert.True(c.Signal.lightsActivated);
        // Switched off by the player while the arms are down, it lights again, bell and all.
        world.StepSeconds(8f);
        Assert.Equal(CrossingPhase.Closed, c.Cycle.Phase);
        c.Signal.OnActivation();
        // Checked before the next step, so the switch-off is seen to work at once; the cycle
        // lights the signal again in the frame after.
        Assert.False(c.Signal.lightsActivated);
        world.Step();
        Assert.True(c.Signal.lightsActivated);
        Assert.True(c.StopLine.ActiveSelf);
        // About 28 s, past the opening at 25. The cycle clears the signal and the stop line
        // although the player had switched the signal on before the warning.
        world.StepSeconds(14f);
        Assert.Equal(CrossingPhase.Open, c.Cycle.Phase);
        Assert.False(c.StopLine.ActiveSelf);
        Assert.False(c.Signal.lightsActivated);
    }

    [Fact]
    public void A_train_on_either_track_keeps_a_crossing_without_barriers_closed_until_both_have_gone()
    {
        using var world = new GameWorld();
        var cycleObject = new SceneObject(world.Engine, "Cycle");
        cycleObject.SetActive(false);
        var signal = new SceneObject(world.Engine, "Signal").AddComponent<RailwayLightController>();
        var cycle = cycleObject.AddComponent<CrossingCycle>();
        (cycle.byTimer, cycle.warningTime, cycle.closedTime) = (false, 2f, 3f);
        cycle.lights = [signal];
        // Two tracks 4.5 m apart along X, each watched from 100 m out to the road; a 20 m train on each, far off.
        BoxCollider Box(string name, float x, float z, float length)
        {
            var box = new SceneObject(world.Engine, name).AddComponent<BoxCollider>();
            box.Size = new(length, 2f, 3f);
            box.Transform.Position = new(x, 0f, z);
            return box;
        }
        var (nearSection, farSection) = (Box("NearSection", -50f, -2.25f, 100f), Box("FarSection", 50f, 2.25f, 100f));
        var (first, second) = (Box("First", -1000f, -2.25f, 20f), Box("Second", 1000f, 2.25f, 20f));
        cycle.sections = [nearSection, farSection];
        cycle.trains = [first, second];
        cycleObject.SetActive(true);

        cycle.Close();
        world.StepSeconds(3f);
        Assert.Equal(CrossingPhase.Closed, cycle.Phase);
        // (where the first and the second train stand, whether the signal is lit 5 s on)
        var cases = new (float First, float Second, bool Lit)[]
        {
            (-30f, 500f, true),    // the first on its section
            (-30f, 60f, true),     // both on theirs
            (300f, 60f, true),     // the first gone, the second still on the far track
            (300f, -500f, false),  // both gone: dark after the closed time
        };
        foreach (var (at1, at2, lit) in cases)
        {
            first.Transform.Position = new(at1, 0f, -2.25f);
            second.Transform.Position = new(at2, 0f, 2.25f);
            world.StepSeconds(5f);
            Assert.True(lit == signal.lightsActivated, $"first at {at1}, second at {at2}: lit {signal.lightsActivated}");
        }
        Assert.Equal(CrossingPhase.Open, cycle.Phase);
    }
}
