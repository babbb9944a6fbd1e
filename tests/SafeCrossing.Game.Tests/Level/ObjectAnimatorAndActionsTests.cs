/*
 * Checks how activated objects drive animators, custom actions, particles and the way back to the
 * menu. The trigger tests use Make, which wires an object animator to a real Animator whose
 * controller has no transitions, so a fired trigger stays set until Fired reads and clears it.
 * They depend on the delay between a play and the index moving on, and step the world past it or
 * not on purpose. Tests that need gaze or scene changes open a LevelFixture instead.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Tests.Level;

public class ObjectAnimatorAndActionsTests
{
    /// <summary>
    /// Trigger C has no state or clip, which does not matter for firing. Idle's clip is unnamed, so
    /// a lookup by trigger name can find only A and B.
    /// </summary>
    private const string TwoClips = """
        { "parameters": [ { "name": "A", "type": "trigger" }, { "name": "B", "type": "trigger" }, { "name": "C", "type": "trigger" } ],
          "states": [ { "name": "Idle", "clip": { "length": 1, "curves": [] } },
                      { "name": "A", "clip": { "name": "A", "length": 1.5, "curves": [] } },
                      { "name": "B", "clip": { "name": "B", "length": 2.5, "curves": [] } } ] }
        """;

    /// <summary>
    /// The object stays inactive until the controller and the triggers are set, so its components
    /// wake fully wired. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameWorld world, InteractableObjectAnimator animator, Animator target) Make(params string[] triggers)
    {
        var world = new GameWorld();
        world.Start();
        var o = new SceneObject(world.Engine, "Thing");
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Parse(TwoClips, "things", null);
        var objectAnimator = o.AddComponent<InteractableObjectAnimator>();
        objectAnimator.triggersNames = triggers;
        o.SetActive(true);
        return (world, objectAnimator, animator);
    }

    /// <summary>The triggers set on the animator since the last look (this controller has no transitions to use them up).</summary>
    private static string Fired(Animator animator)
    {
        // The result is in the order A, B, C, not in firing order. Reading also resets, so each
        // call reports only what was fired since the one before.
        var set = new[] { "A", "B", "C" }.Where(animator.IsTriggerSet).ToList();
        foreach (var name in set) animator.ResetTrigger(name);
        return string.Join("+", set);
    }

    [Fact]
    public void Plays_a_tenth_of_a_second_apart_fire_the_triggers_in_turn()
    {
        var (world, animator, target) = Make("A", "B");
        // A variable from a deconstruction cannot be declared with using, so this second name
        // makes sure the world is disposed.
        using var _w = world;
        var fired = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            animator.PlayAnimation();
            fired.Add(Fired(target));
            // Twelve frames, longer than the delay of a tenth, so the index has moved before the
            // next play. It goes 0, 1, 0, 1, wrapping after the second trigger.
            world.StepSeconds(0.2f);
        }
        Assert.Equal(["A", "B", "A"], fired);
        Assert.Equal(1, animator.CurrentAnimationIndex);
    }

    [Fact]
    public void Two_plays_within_a_tenth_fire_the_same_trigger_and_advance_twice_later()
    {
        var (world, animator, target) = Make("A", "B", "C");
        using var _w = world;
        animator.PlayAnimation();
        Assert.Equal("A", Fired(target));
        // No frame has passed, so the index is still 0 and A fires again. Both plays have an
        // advance pending, and nine frames later the index has gone from 0 to 2, which is C.
        animator.PlayAnimation();
        Assert.Equal("A", Fired(target));
        Assert.Equal(0, animator.CurrentAnimationIndex);
        world.StepSeconds(0.15f);
        Assert.Equal(2, animator.CurrentAnimationIndex);
        animator.PlayAnimation();
        Assert.Equal("C", Fired(target));
    }

    [Fact]
    public void Play_with_an_index_fires_the_current_trigger_and_moves_on_by_two_whatever_the_argument()
    {
        var (world, animator, target) = Make("A", "B", "C");
        using var _w = world;
        animator.PlayAnimation(7);
        Assert.Equal("A", Fired(target));
        // One advance happens at once and a second after the delay, which makes the two steps.
        Assert.Equal(1, animator.CurrentAnimationIndex);
        world.StepSeconds(0.15f);
        Assert.Equal(2, animator.CurrentAnimationIndex);
        animator.PlayAnimation(0);
        Assert.Equal("C", Fired(target));
        world.StepSeconds(0.15f);
        // From index 2 with three triggers, the two steps wrap: 2 to 0 at once, then 0 to 1.
        Assert.Equal(1, animator.CurrentAnimationIndex);
    }

    [Theory]
    [InlineData(new[] { "A", "B" }, 0, 1.5f)]
    [InlineData(new[] { "A", "B" }, 1, 2.5f)]
    [InlineData(new[] { "Missing" }, 0, -1f)]
    [InlineData(new string[0], 0, -1f)]
    public void Animation_lengths_come_from_the_clip_bearing_the_trigger_name(string[] triggers, int index, float length)
    {
        var (world, animator, _) = Make(triggers);
        using var _w = world;
        // The index picks a trigger name and the name picks the clip: 1 gives B, whose clip lasts
        // 2.5 seconds. An unknown name and an empty list both give -1.
        Assert.Equal(length, animator.GetAnimationLength(index));
    }

    [Fact]
    public void An_empty_trigger_list_says_so_and_keeps_its_index()
    {
        var (world, animator, target) = Make();
        using var _w = world;
        using var log = LogCapture.Start();
        animator.PlayAnimation();
        Assert.True(log.Contains("Object has no animation's triggers set!"));
        // Goes past the delay to show that no late advance was queued either.
        world.StepSeconds(0.15f);
        Assert.Equal(0, animator.CurrentAnimationIndex);
        Assert.Equal("", Fired(target));
    }

    /// <summary>
    /// Counts its activations, so the test can tell which of two equal components on one object was
    /// run.
    /// </summary>
    private sealed class CountingAction : Component, ICustomAction
    {
        public int Runs;

        public void OnActivation() => Runs++;
    }

    [Fact]
    public void Only_the_first_custom_action_of_an_object_runs()
    {
        using var level = new LevelFixture();
        level.Also(_ =>
        {
            // Placed to the left, away from A ahead and B to the right, so the gaze meets no other
            // object on the way.
            var free = level.AddObject("Free", new(-5, 1, 0), progress: false, soundSeconds: 1f);
            free.CustomActionOnActivation = true;
            free.SceneObject.AddComponent<CountingAction>();
            free.SceneObject.AddComponent<CountingAction>();
        });
        level.Open();
        var free = level.Objects["Free"];
        level.LookAt(free);
        // The gaze has to complete the selection first; StepUntil throws if the object does not
        // become active within its frame limit.
        level.World.StepUntil(() => free.Active);
        var actions = free.SceneObject.GetComponents<CountingAction>();
        Assert.Equal([1, 0], actions.Select(a => a.Runs));
    }

    [Fact]
    public void A_particle_player_plays_its_whole_group_in_one_frame_skipping_gaps()
    {
        using var world = new GameWorld();
        world.Start();
        var systems = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject(world.Engine, $"P{i}").AddComponent<ParticleSystem>();
            // Otherwise a system could be playing by itself and the check would prove nothing
            // about the player.
            p.PlayOnAwake = false;
            return p;
        }).ToArray();
        var player = new SceneObject(world.Engine, "Player").AddComponent<ParticlePlayer>();
        player.particlesGroup = [systems[0], null, systems[1], systems[2]];
        // The world is not stepped between this call and the check, so a group started over
        // several frames would fail.
        player.OnActivation();
        Assert.All(systems, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_remote_trigger_reaches_every_animator_around_an_empty_slot()
    {
        using var world = new GameWorld();
        world.Start();
        // Hides the class's Make inside this test: it builds a bare Animator without an object
        // animator.
        Animator Make(string name)
        {
            var a = new SceneObject(world.Engine, name).AddComponent<Animator>();
            a.Controller = AnimatorControllerReader.Parse(TwoClips, "things", null);
            return a;
        }
        var (first, second) = (Make("One"), Make("Two"));
        var remote = new SceneObject(world.Engine, "Remote").AddComponent<RemoteAnimatorTrigger>();
        // The gap sits between the two, so the second animator is reached only if the loop carries
        // on past the null.
        remote.remoteAnimators = [first, null, second];
        remote.SetRemoteTrigger("B");
        Assert.True(first.IsTriggerSet("B"));
        Assert.True(second.IsTriggerSet("B"));
    }

    [Fact]
    public void The_back_action_leaves_the_narrator_speaking_and_opens_the_menu_a_second_later()
    {
        using var level = new LevelFixture().Open();
        // The line lasts five seconds, far longer than the test, so it cannot have run out by
        // itself when it is checked.
        level.Sound.PlayLectorSound(TestClips.Of(5f));
        new SceneObject(level.Engine, "Back").AddComponent<InteractableBackAction>().OnActivation();
        level.World.StepSeconds(0.5f);
        Assert.True(SoundManager.Instance!.activeLectorSource!.IsPlaying);
        // Brings the total to 66 frames, 1.1 seconds, just past the delay before the menu opens.
        level.World.StepSeconds(0.6f);
        Assert.Equal("MainMenu", level.World.SceneName);
    }
}
