/*
 * Builds a small LevelFixture level in each test, turns the camera onto an object and steps frames
 * until Active shows its use, then checks the radial, sound source, animator, markers or end sign.
 * Free objects are added with Also and steps through TrackBuilder, both before Open, which builds
 * them. The fixed waits are chosen against the sound lengths given to AddObject, so changing one
 * means checking the other.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>How objects behave over several uses: single use, reuse, several places on the track, and the markers and sounds that go with them.</summary>
public class ObjectUseTests
{
    /// <summary>
    /// States A and B last 1.5 s and 2.5 s; beside sounds of 1 s and 3 s, the animation is the
    /// longer at the first use and the sound at the second.
    /// </summary>
    private const string Clips = """
        { "parameters": [ { "name": "A", "type": "trigger" }, { "name": "B", "type": "trigger" } ],
          "states": [ { "name": "Idle", "clip": { "length": 1, "curves": [] } },
                      { "name": "A", "clip": { "name": "A", "length": 1.5, "curves": [] } },
                      { "name": "B", "clip": { "name": "B", "length": 2.5, "curves": [] } } ] }
        """;

    [Fact]
    public void A_single_use_object_never_shows_the_radial_again()
    {
        using var level = new LevelFixture();
        level.Also(_ => level.AddObject("Once", new(-5, 1, 0), progress: false, soundSeconds: 1f, configure: o => o.CanActivateMultipleTimes = false));
        level.Open();
        var once = level.Objects["Once"];
        level.LookAt(once);
        level.World.StepUntil(() => once.Active);
        // Longer than the 1 s sound, so the first use is over.
        level.World.StepSeconds(1.5f);
        Assert.False(once.Active);

        // The gaze has to leave first, so that the look below is a new one and not the old one
        // still resting.
        level.LookAway();
        level.World.Step();
        level.LookAt(once);
        // The free object in the next test is used again within 2.5 s of a new look, so 3 s leaves
        // time for a second use if one were allowed.
        level.World.StepSeconds(3f);
        Assert.False(level.RadialNonVr.IsShown);
        Assert.False(once.Active);
    }

    [Fact]
    public void A_free_object_is_used_once_per_look_and_again_after_the_gaze_has_left_and_come_back()
    {
        using var level = new LevelFixture();
        level.Also(_ => level.AddObject("Again", new(-5, 1, 0), progress: false, soundSeconds: 1f));
        level.Open();
        var again = level.Objects["Again"];
        var uses = 0;
        again.OnObjectActivated += () => uses++;
        level.LookAt(again);
        // A resting gaze would otherwise switch it back and forth every ring (the street's signal did).
        level.World.StepSeconds(8f);
        Assert.Equal(1, uses);
        level.LookAway();
        level.World.Step(3);
        level.LookAt(again);
        level.World.StepSeconds(2.5f);
        Assert.Equal(2, uses);
    }

    [Fact]
    public void While_a_step_plays_by_itself_nothing_takes_the_gaze_and_after_the_last_the_end_sign_does()
    {
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 1f), f.AddObject("B", new(5, 1, 0), true)],
            Automatic = [false, true],
        };
        level.Also(_ => level.AddObject("Free", new(-5, 1, 0), progress: false, soundSeconds: 1f));
        level.Open();
        var (a, b, free) = (level.TrackObjects[0], level.TrackObjects[1], level.Objects["Free"]);
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        // A's sound lasts 1 s, so at 1.2 s A is done while B, which starts by itself, has not
        // begun; the checks below fall into this gap.
        level.World.StepSeconds(1.2f);
        Assert.False(a.Active);
        Assert.False(b.EverActivated);

        // Between the steps: the free object waits.
        level.LookAt(free);
        level.World.StepSeconds(0.3f);
        Assert.True(level.Track.InteractionsBlocked());
        Assert.False(level.RadialNonVr.IsShown);

        level.World.StepUntil(() => b.EverActivated);
        var sign = level.Objects["EndSign"];
        level.World.StepUntil(() => sign.SceneObject.ActiveSelf);
        Assert.False(level.Track.InteractionsBlocked());
        level.LookAt(sign);
        level.World.StepUntil(() => sign.Active, 200);
    }

    [Fact]
    public void An_object_on_the_track_twice_plays_its_next_sound_and_trigger_and_lasts_as_long_as_they_do()
    {
        var (first, second) = (TestClips.Of(1f, "first"), TestClips.Of(3f, "second"));
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) =>
            {
                // The animator goes in through before, so that it is there when the object wakes.
                var twice = f.AddObject("Twice", new(0, 1, 5), true,
                    before: o => o.AddComponent<Animator>().Controller = AnimatorControllerReader.Parse(Clips, "twice", null),
                    configure: o => o.audioObjectSounds = [first, second]);
                twice.SceneObject.GetComponent<InteractableObjectAnimator>()!.triggersNames = ["A", "B"];
                // The same instance is step 1 and step 3, with Other between them to move the
                // track on.
                return [twice, f.AddObject("Other", new(5, 1, 0), true), twice];
            },
            Automatic = [false, false, false],
        };
        level.Open();
        var twice = level.TrackObjects[0];
        var animator = twice.SceneObject.GetComponent<Animator>()!;
        var source = twice.SceneObject.GetComponent<AudioSource>()!;
        var selected = new List<InteractableObject>();
        twice.OnButtonSelected += selected.Add;

        level.LookAt(twice);
        level.World.StepUntil(() => twice.Active);
        Assert.Same(first, source.Clip);
        Assert.True(source.IsPlaying);
        // The trigger is either still waiting for the animator's next update or already spent on
        // entering state A; both show that the first name was fired.
        Assert.True(animator.IsTriggerSet("A") || animator.CurrentStateName == "A");
        // The longer of sound and animation counts: 1 s against 1.5 s gives 1.5 here, and 3 s
        // against 2.5 s gives 3 at the second use.
        Assert.Equal(1.5f, twice.ActiveTime, 3);
        // Already points at the next use; after the second use it is back at 0, as there are two
        // entries.
        Assert.Equal(1, twice.CurrentAnimationIndex);

        level.LookAt(level.TrackObjects[1]);
        level.World.StepUntil(() => level.TrackObjects[1].Active);
        level.LookAt(twice);
        level.World.StepUntil(() => twice.Active);
        Assert.Same(second, source.Clip);
        Assert.True(animator.IsTriggerSet("B") || animator.CurrentStateName == "B");
        Assert.Equal(3f, twice.ActiveTime, 3);
        Assert.Equal(0, twice.CurrentAnimationIndex);
        Assert.Equal([twice, twice], selected);
    }

    [Fact]
    public void When_an_object_is_done_the_next_object_sound_starts_at_once()
    {
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 1f), f.AddObject("B", new(5, 1, 0), true, soundSeconds: 2f)],
        };
        level.Open();
        var (a, b) = (level.TrackObjects[0], level.TrackObjects[1]);
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        // B's collider comes on with its turn, so the look is made only once the gaze can hit it.
        level.World.StepUntil(() => b.Collider!.Enabled);
        level.LookAt(b);
        level.World.StepUntil(() => b.Active);
        var bell = b.SceneObject.GetComponent<AudioSource>()!;
        // Checked as soon as B turns active: the sound has neither a delay nor a fade-in.
        Assert.True(bell.IsPlaying);
        Assert.Equal(1f, bell.Volume);
    }

    [Fact]
    public void The_marker_leaves_a_used_object_and_an_object_with_its_own_marker_shows_that_one()
    {
        using var level = new LevelFixture();
        Transform? own = null;
        level.TrackBuilder = (f, e) =>
        {
            own = new SceneObject(e, "OwnMarker").Transform;
            return [f.AddObject("A", new(0, 1, 5), true, configure: o => o.customHighlightObject = own), f.AddObject("B", new(5, 1, 0), true, soundSeconds: 1f)];
        };
        level.Open();
        var shared = level.Track.Highlight!.SceneObject;
        // Switched off by hand, so that finding it on at B's turn shows that the track turned it
        // on.
        shared.SetActive(false);
        var (a, b) = (level.TrackObjects[0], level.TrackObjects[1]);
        Assert.True(own!.SceneObject.ActiveSelf);

        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        // Using A hides its own marker and must not bring up the shared one in its place.
        Assert.False(own.SceneObject.ActiveSelf);
        Assert.False(shared.ActiveSelf);
        level.World.StepUntil(() => b.Collider!.Enabled);
        Assert.True(shared.ActiveSelf);
        Assert.False(own.SceneObject.ActiveSelf);

        level.LookAt(b);
        level.World.StepUntil(() => b.Active);
        // B has no marker of its own, so it is the shared one that goes when B is used.
        Assert.False(shared.ActiveSelf);
    }
}
