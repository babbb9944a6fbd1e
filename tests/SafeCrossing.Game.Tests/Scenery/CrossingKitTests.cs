/*
 * Builds the crossing kits from the real game content and checks their signs, stickers, barriers,
 * lights and closing cycle. The constructor sets up a fresh engine for each test, Build puts one
 * kit into it, and Dispose takes the engine down again. Equipment is judged by
 * CrossingEquipment.Faults, which returns its findings as sentences that the tests compare word
 * for word. The engine and the game statics are shared through static state, so they are reset
 * both before and after a test. Time moves only through StepSeconds and the single frame in Build.
 */
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Scenery;

/// <summary>
/// The crossing kits from the game's content, each built in an empty scene: each carries what its
/// category needs on a Polish road at the right side and distance of each approach, its stickers
/// carry the level's numbers, and its cycle waits for the track or runs on its timer.
/// </summary>
public sealed class CrossingKitTests : IDisposable
{
    /// <summary>
    /// Started by the field initializer, before the constructor body, so messages from setting up
    /// the engine and its content are captured as well.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    public CrossingKitTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentFolder.Root, Seed = 1, Store = new KeyValueStore() });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
        var chooser = new SceneObject(_engine, "Outfits").AddComponent<MaterialChooser>();
        chooser.outfitColors = [_engine.Content.Load<Material>("materials/shirt-green.material.json")];
    }

    public void Dispose()
    {
        // The engine shuts down first, while the statics are still set and the log still listens;
        // the log is closed last.
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    /// <summary>The kit of a category, woken once the test has set what a level gives.</summary>
    private CrossingKit Build(CrossingCategory category, int tracks = 1, bool byTimer = false)
    {
        var holder = new SceneObject(_engine, "Level");
        // An inactive parent keeps the kit asleep while the track count, numbers and timer flag
        // are written. Activating the holder then wakes it with these values, and one frame runs
        // before a test looks at it.
        holder.SetActive(false);
        var path = $"prefabs/crossing/kit-{category.ToString().ToLowerInvariant()}.prefab.json";
        var prefab = _engine.Content.Load<Prefab>(path);
        // A prefab that fails to load is reported with its path and the captured log, which tells
        // more than a null reference further on.
        Assert.True(prefab is not null, $"{path}: {string.Join("; ", _log.Messages)}");
        var root = prefab.Instantiate(_engine, holder.Transform);
        var kit = root.GetComponent<CrossingKit>()!;
        (kit.tracks, kit.crossingNumber, kit.faultNumber) = (tracks, 123456789, 987654321);
        root.GetComponent<CrossingCycle>()!.byTimer = byTimer;
        holder.SetActive(true);
        _engine.Step(GameWorld.Frame);
        return kit;
    }

    /// <summary>
    /// Categories C and D run with one and two tracks because the cross they need depends on the
    /// track count: G-3 for one, G-4 for more.
    /// </summary>
    [Theory]
    [InlineData(CrossingCategory.A, 1)]
    [InlineData(CrossingCategory.B, 1)]
    [InlineData(CrossingCategory.C, 1)]
    [InlineData(CrossingCategory.C, 2)]
    [InlineData(CrossingCategory.D, 1)]
    [InlineData(CrossingCategory.D, 2)]
    [InlineData(CrossingCategory.E, 1)]
    public void Each_kit_carries_its_category_s_equipment_at_the_right_of_each_approach_and_the_level_s_numbers(CrossingCategory category, int tracks)
    {
        var kit = Build(category, tracks);

        Assert.Equal(category, kit.category);
        Assert.Empty(CrossingEquipment.Faults([kit.SceneObject], category, tracks));
        var stickers = kit.SceneObject.GetComponentsInChildren<YellowSticker>();
        Assert.Equal(2, stickers.Count);
        // The numbers are set as plain integers in Build and must appear in groups of three
        // digits.
        Assert.All(stickers, s => Assert.Equal(("123 456 789", "987 654 321"), (s.numberText!.Value, s.faultText!.Value)));
        Assert.All(stickers, s => Assert.True(s.SceneObject.ActiveInHierarchy));

        // Every sign stands on the right of the road for its approach and faces the traffic coming to it.
        var signs = kit.SceneObject.GetComponentsInChildren<RoadSign>().Where(s => s.SceneObject.ActiveInHierarchy).ToList();
        // The kit stands at the origin, so a sign's position is also its offset from the crossing.
        // Traffic arriving from negative Z has its right at positive X, and the reverse on the
        // other side, so X and Z must have opposite signs: (4, -50) passes and (-4, -50) does not.
        // The sign's local +Z has to point to the crossing, which leaves its face towards the
        // drivers.
        foreach (var sign in signs)
        {
            var at = sign.Transform.Position;
            var towardsCrossing = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
            Assert.True(at.X * at.Z < 0 && MathF.Abs(at.X) > 3f, $"{sign.code} at {at} is not on the right of its approach");
            Assert.True(Vector3.Dot(towardsCrossing, -at) > 0, $"{sign.code} at {at} turns its face away from the traffic");
        }
        if (category == CrossingCategory.E) return;
        // The countdown posts: G-1a under the warning sign, G-1b at two thirds and G-1c at one third of its distance.
        var warning = category is CrossingCategory.A or CrossingCategory.B ? "A-9" : "A-10";
        foreach (var side in new[] { -1f, 1f })
        {
            // Single fails when a side lacks the sign or has it twice, so this also checks that
            // there is exactly one active sign of the code on each approach.
            float Distance(string code) => MathF.Abs(signs.Single(s => s.code == code && MathF.Sign(s.Transform.Position.Z) == side).Transform.Position.Z);
            var far = Distance(warning);
            // With the warning sign at 150, the posts would have to stand at 150, 100 and 50.
            Assert.Equal((far, far * 2 / 3, far / 3), (Distance("G-1a"), Distance("G-1b"), Distance("G-1c")));
        }
    }

    [Theory]
    [InlineData(CrossingCategory.A, true, false)]
    [InlineData(CrossingCategory.B, true, true)]
    [InlineData(CrossingCategory.C, false, true)]
    [InlineData(CrossingCategory.D, false, false)]
    [InlineData(CrossingCategory.E, false, false)]
    public void A_kit_s_cycle_waits_for_the_track_then_closes_for_the_train_and_opens_again(CrossingCategory category, bool barriers, bool lights)
    {
        var kit = Build(category);
        var cycle = kit.GetComponent<CrossingCycle>()!;
        var trains = 0;
        // Counts closings through the event, so a second cycle would be noticed even if it had
        // ended before the next check.
        cycle.onClosed.Add(() => trains++);
        var arms = kit.SceneObject.GetComponentsInChildren<BarrierController>();
        var signals = kit.SceneObject.GetComponentsInChildren<RailwayLightController>();
        Assert.Equal((barriers ? 2 : 0, lights ? 2 : 0), (arms.Count, signals.Count));

        // Nothing starts it by itself: a level's step does.
        StepSeconds(30f);
        Assert.Equal((CrossingPhase.Open, 0), (cycle.Phase, trains));
        cycle.Close();
        StepSeconds(0.1f);
        Assert.NotEqual(CrossingPhase.Open, cycle.Phase);
        Assert.All(signals, s => Assert.True(s.lightsActivated));
        // The arms take about three seconds to come down after the warning, so half a second of
        // margin is left. The same wait holds for kits without arms.
        StepSeconds(cycle.warningTime + 3.5f);
        Assert.Equal((CrossingPhase.Closed, 1), (cycle.Phase, trains));
        Assert.All(arms, a => Assert.Equal(BarrierController.DownAngle, a.Level));
        // Asked again while closed, it does not start another.
        cycle.Close();
        // Covers the closed time and about three seconds of raising. A second closing accepted by
        // the call above would show in the count.
        StepSeconds(cycle.closedTime + 4f);
        Assert.Equal((CrossingPhase.Open, 1), (cycle.Phase, trains));
        Assert.All(arms, a => Assert.Equal(0f, a.Level));
        Assert.All(signals, s => Assert.False(s.lightsActivated));
        // Longer than a whole period, so a timer that ran in spite of byTimer being false would
        // have closed the crossing again.
        StepSeconds(cycle.period + 5f);
        Assert.Equal(1, trains);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void With_its_timer_a_kit_closes_by_itself_every_period()
    {
        var kit = Build(CrossingCategory.B, byTimer: true);
        var cycle = kit.GetComponent<CrossingCycle>()!;
        var closings = 0;
        cycle.onWarning.Add(() => closings++);

        // Warnings come at the first closing and after one and two periods, three in all. With 5 s
        // and 40 s that is 5, 45 and 85, and the run ends at 86. The warning is counted because
        // the third cycle has no time to finish.
        StepSeconds(cycle.firstClosingAt + 2 * cycle.period + 1f);

        Assert.Equal(3, closings);
    }

    public static TheoryData<CrossingCategory, int, string, bool, string> Contradictions => new()
    {
        // the kit, its tracks, objects switched on or off, on?, the fault told
        { CrossingCategory.B, 1, "South/Lights/Cross", true, "a category B crossing has a St Andrew's cross, which stands where there are no barriers" },
        { CrossingCategory.B, 1, "North/Lights/DoubleCross", true, "a category B crossing has a St Andrew's cross, which stands where there are no barriers" },
        { CrossingCategory.C, 2, "South/Lights/Cross", true, "a category C crossing has G-3, but it has 2 tracks" },
        { CrossingCategory.D, 1, "South/Cross North/Cross", false, "a category D crossing needs G-3 for 1 track" },
        { CrossingCategory.D, 1, "South/DoubleCross", true, "a category D crossing has G-4, but it has 1 track" },
    };

    [Theory]
    [MemberData(nameof(Contradictions))]
    public void A_sign_that_contradicts_the_category_or_is_missing_is_a_fault(CrossingCategory category, int tracks, string path, bool on, string fault)
    {
        var kit = Build(category, tracks);
        // A row may name several objects, separated by spaces. Find must also reach inactive
        // objects, since some rows switch on a cross that the kit keeps off.
        foreach (var one in path.Split(' ')) kit.Transform.Find(one)!.SceneObject.SetActive(on);
        // Only the expected sentence is required, because one wrong sign can lead to other faults
        // too.
        Assert.Contains(fault, CrossingEquipment.Faults([kit.SceneObject], category, tracks));
    }

    [Fact]
    public void The_other_category_s_warning_sign_and_missing_guards_are_faults()
    {
        // A category B kit passed off as C and as D: A-9 and barriers where none may be, A-10 and the cross missing.
        var kit = Build(CrossingCategory.B);
        // The whole list is compared, so both the order of the faults and the absence of others
        // matter here.
        Assert.Equal(
            ["a category D crossing needs A-10", "a category D crossing needs G-3 for 1 track", "a category D crossing has A-9, which warns of barriers it does not have",
             "a category D crossing has barriers", "a category D crossing has a light signal"],
            CrossingEquipment.Faults([kit.SceneObject], CrossingCategory.D, 1));
        Assert.Contains("a category A crossing needs a lineman", CrossingEquipment.Faults([kit.SceneObject], CrossingCategory.A, 1));
    }

    private void StepSeconds(float seconds)
    {
        // Runs whole frames until the time is covered, so it may overshoot by part of a frame, and
        // summing floats can shift the count by one. Tests therefore keep a margin around the
        // moments they check. Zero or less runs no frame.
        for (var t = 0f; t < seconds; t += GameWorld.Frame) _engine.Step(GameWorld.Frame);
    }
}
