/*
 * Plays short levels built by LevelFixture: a test aims the camera at an object, steps the world,
 * and checks whether the gaze selects it, how long it stays active and what the track unlocks
 * next. The track, narrator lines and extra objects are set up before Open, and the track objects
 * are read back after it. LookAt and LookAway only aim the camera, so a step must follow before
 * the gaze takes effect. Selecting takes two seconds, so waits of 1.9 and 2.5 seconds fall on
 * either side of it. The track object in use is held in the static currentActiveObject.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>The road of one selection, frame by frame, in both presentations.</summary>
public class SelectionRoadTests
{
    [Theory]
    [InlineData(VRMode.None)]
    [InlineData(VRMode.Cardboard)]
    public void The_radial_completes_two_seconds_after_the_gaze_arrives_and_not_after_one_point_nine(VRMode mode)
    {
        // The 3 s sound keeps A active past its first frame. A silent object would be inactive
        // again before the 0.15 s step below has run out.
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 3f), f.AddObject("B", new(5, 1, 0), true)],
        }.Open(mode);
        var a = level.TrackObjects[0];
        // The headset view and the flat view have a radial each, so the test must watch the one
        // that belongs to the mode.
        var radial = mode == VRMode.Cardboard ? level.RadialVr : level.RadialNonVr;
        level.LookAt(a);
        level.World.Step();
        Assert.True(a.IsGazeOver);
        Assert.True(radial.IsShown);

        level.World.StepSeconds(1.9f);
        Assert.False(a.Active);
        // After 1.9 s of a 2 s fill the ring stands near 1.9 / 2 = 0.95. The range leaves room for
        // the extra frame stepped above.
        Assert.InRange(radial.m_Selection!.FillAmount, 0.9f, 0.99f);
        // 1.9 s + 0.15 s = 2.05 s, just past the two seconds.
        level.World.StepSeconds(0.15f);
        Assert.True(a.Active);
        Assert.True(a.EverActivated);
        Assert.Same(a, InteractableObject.currentActiveObject);
        Assert.False(a.Collider!.Enabled);
        // Progress counts up when the object is activated, not when it finishes: A is still active
        // here.
        Assert.Equal(1, level.Track.CurrentProgress);
    }

    [Fact]
    public void A_gaze_that_leaves_early_selects_nothing_and_the_ring_is_empty_when_shown_again()
    {
        using var level = new LevelFixture().Open();
        var a = level.TrackObjects[0];
        level.LookAt(a);
        level.World.StepSeconds(1.9f);
        level.LookAway();
        // One frame is enough for the ring to hide and drop its fill of about 0.95.
        level.World.Step();
        Assert.False(level.RadialNonVr.IsShown);
        Assert.Equal(0f, level.RadialNonVr.m_Selection!.FillAmount);
        level.World.StepSeconds(1f);
        Assert.False(a.Active);

        level.LookAt(a);
        level.World.Step(2);
        // Two frames of a two second fill come to almost nothing. A ring that had kept its old
        // fill would read about 0.95 here.
        Assert.InRange(level.RadialNonVr.m_Selection!.FillAmount, 0f, 0.05f);
    }

    [Fact]
    public void A_track_object_out_of_turn_is_refused_with_a_message_and_no_radial()
    {
        using var level = new LevelFixture { TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true), f.AddObject("B", new(5, 1, 0), true)] };
        // Stray is marked as a progress object but is not in the list that TrackBuilder returns,
        // so its turn never comes in this test.
        level.Also(_ => level.AddObject("Stray", new(-5, 1, 0), progress: true));
        level.Open();
        // Capture starts after Open, so the message found below comes from the gaze and not from
        // the loading of the level.
        using var log = LogCapture.Start();
        level.LookAt(level.Objects["Stray"]);
        level.World.Step();
        Assert.True(log.Contains("This is not current object on progress track"));
        Assert.False(level.RadialNonVr.IsShown);
        // Longer than a full selection, so a hidden fill running without its ring would show up as
        // an activation.
        level.World.StepSeconds(2.5f);
        Assert.False(level.Objects["Stray"].Active);
    }

    [Fact]
    public void Free_objects_wait_for_the_active_track_object_but_never_block_it()
    {
        // A has no sound, so its 3 s line plus one second keeps it active for 4 s. The refused
        // gaze below lasts about 2.5 s and ends inside that time.
        using var level = new LevelFixture { Lines = [TestClips.Line(3f, "a"), null] };
        level.Also(_ => level.AddObject("Free", new(-5, 1, 0), progress: false, soundSeconds: 6f));
        level.Open();
        var (a, b, free) = (level.TrackObjects[0], level.TrackObjects[1], level.Objects["Free"]);
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        Assert.Same(a, InteractableObject.currentActiveObject);

        // While the track object is active, the free one shows no radial and cannot be used.
        level.LookAt(free);
        level.World.Step();
        Assert.False(level.RadialNonVr.IsShown);
        level.World.StepSeconds(2.5f);
        Assert.False(free.Active);

        // Once it is done, the free one is usable, and while it is active the next track object is too.
        level.World.StepUntil(() => b.Collider!.Enabled);
        // The gaze has rested on the free object since it was refused. Taking it off for a frame
        // gives the object a new arrival of the gaze.
        level.LookAway();
        level.World.Step();
        level.LookAt(free);
        level.World.StepUntil(() => free.Active);
        // A free object does not take the place of the current object, and that is why B can be
        // selected while it is still active.
        Assert.Null(InteractableObject.currentActiveObject);
        level.LookAt(b);
        level.World.StepUntil(() => b.Active);
        // Selecting B takes about two seconds of the free object's 6 s sound, so both are active
        // together.
        Assert.True(free.Active);
        Assert.Equal(2, level.Track.CurrentProgress);
    }

    [Fact]
    public void A_silent_object_fades_out_the_sound_of_the_object_before_it()
    {
        using var level = new LevelFixture();
        // The 8 s sound outlasts the two seconds of gaze on A and the fade, so the bell can't fall
        // silent by reaching its own end.
        level.Also(_ => level.AddObject("Bell", new(-5, 1, 0), progress: false, soundSeconds: 8f));
        level.Open();
        var (bell, a) = (level.Objects["Bell"], level.TrackObjects[0]);
        var ringing = bell.SceneObject.GetComponent<AudioSource>()!;
        level.LookAt(bell);
        level.World.StepUntil(() => bell.Active);
        Assert.True(ringing.IsPlaying);

        // The track object has no sound of its own; using it still takes the object channel.
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        level.World.StepSeconds(0.4f);
        // Two samples tell a fade from a cut: part of the volume is left after 0.4 s, and the
        // source has stopped by 0.9 s.
        Assert.InRange(ringing.Volume, 0.3f, 0.6f);
        level.World.StepSeconds(0.5f);
        Assert.False(ringing.IsPlaying);
        Assert.Null(level.Sound.ActiveObjectSource);
    }

    [Fact]
    public void An_object_with_nothing_to_play_is_active_minus_one_second_and_deactivates_next_frame()
    {
        using var level = new LevelFixture().Open();
        var a = level.TrackObjects[0];
        level.LookAt(a);
        // The activation lasts a single frame, so the test has to stop on that frame. Stepping a
        // fixed time could pass over it.
        level.World.StepUntil(() => a.Active);
        // A negative time has already run out when the next frame comes, so one step ends the
        // activation.
        Assert.Equal(-1f, a.ActiveTime);
        level.World.Step();
        Assert.False(a.Active);
        Assert.Null(InteractableObject.currentActiveObject);
    }

    /// <summary>
    /// The active time is the larger of the sound and the line plus one second. A 3 s sound with a
    /// 5 s line gives max(3, 6) = 6, and a 7 s sound with the same line gives max(7, 6) = 7. With
    /// no line there is no extra second either, so 3 s stays 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 6f)]
    [InlineData(7f, 5f, 7f)]
    [InlineData(3f, 0f, 3f)]
    public void A_track_object_stays_active_for_its_sound_or_the_narrator_line_plus_a_second(float sound, float line, float expected)
    {
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: sound), f.AddObject("B", new(5, 1, 0), true)],
            Lines = line > 0 ? [TestClips.Line(line), null] : [null, null],
        };
        level.Open();
        var a = level.TrackObjects[0];
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        Assert.Equal(expected, a.ActiveTime, 3);
    }

    [Fact]
    public void A_free_object_with_a_lector_activator_stays_active_for_its_line_only()
    {
        using var level = new LevelFixture();
        // The activator is added before Open, so it is already on the object when the level
        // starts.
        level.Also(_ =>
        {
            var free = level.AddObject("Talker", new(-5, 1, 0), progress: false, soundSeconds: 10f);
            var lector = free.SceneObject.AddComponent<LectorActivator>();
            lector.localizationAudioClip = TestClips.Line(4f, "talk");
            free.CustomActionOnActivation = true;
        });
        level.Open();
        var talker = level.Objects["Talker"];
        level.LookAt(talker);
        level.World.StepUntil(() => talker.Active);
        // The 4 s line replaces the 10 s sound, and no second is added as there is for a track
        // object: neither 10 nor 5 is right here.
        Assert.Equal(4f, talker.ActiveTime, 3);
        Assert.Equal("talk (pl)", level.Sound.CurrentSubtitle);
        level.World.StepSeconds(4.1f);
        Assert.False(talker.Active);
    }

    [Fact]
    public void The_next_object_unlocks_at_the_end_of_the_frame_after_the_deactivation()
    {
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 1f), f.AddObject("B", new(5, 1, 0), true)],
        };
        level.Open();
        var (a, b) = (level.TrackObjects[0], level.TrackObjects[1]);
        Assert.False(b.Collider!.Enabled);
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        level.World.StepUntil(() => !a.Active);
        // StepUntil stops on the frame in which A turns inactive, and B is still locked in that
        // frame. Exactly one more step opens it.
        Assert.False(b.Collider!.Enabled);
        level.World.Step();
        Assert.True(b.Collider!.Enabled);
        Assert.True(level.Track.Highlight!.SceneObject.ActiveSelf);
        // The marker has moved on to the object whose turn it now is, B at x = 5.
        Assert.Equal(b.Transform.Position.X, level.Track.Highlight.Position.X, 3);
    }

    [Fact]
    public void An_automatic_position_plays_one_second_after_the_active_time_without_a_highlight()
    {
        // Automatic runs parallel to the track: the flag at index 1 belongs to B. Tracks that are
        // not two objects long give their own list of flags in these tests.
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) =>
            [
                f.AddObject("A", new(0, 1, 5), true, soundSeconds: 4f),
                f.AddObject("B", new(5, 1, 0), true, soundSeconds: 2f),
                f.AddObject("C", new(-5, 1, 0), true),
            ],
            Automatic = [false, true, false],
        };
        level.Open();
        var (a, b, c) = (level.TrackObjects[0], level.TrackObjects[1], level.TrackObjects[2]);
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        Assert.True(level.Track.InteractionsBlocked());
        // A is active for its 4 s sound and B follows one second later, at 5 s. The checks sit at
        // 4.9 s and 5.05 s, on either side of it.
        level.World.StepSeconds(4.9f);
        Assert.False(b.Active);
        level.World.StepSeconds(0.15f);
        Assert.True(b.Active);
        // B was started by the track and not by the gaze, so its collider stays off even while it
        // is active.
        Assert.False(b.Collider!.Enabled);

        level.World.StepUntil(() => !b.Active);
        level.World.Step();
        Assert.True(c.Collider!.Enabled);
        // The block set while A was leading into the automatic B is lifted once C waits for the
        // gaze.
        Assert.False(level.Track.InteractionsBlocked());
    }

    [Fact]
    public void The_narrator_line_of_each_position_plays_when_it_is_activated()
    {
        using var level = new LevelFixture
        {
            Lines = [TestClips.Line(1f, "first"), TestClips.Line(1f, "second")],
        };
        level.Open();
        level.LookAt(level.TrackObjects[0]);
        level.World.StepUntil(() => level.TrackObjects[0].Active);
        // Only the first position has been activated, so the subtitle must be its own line and not
        // the second one. The fixture plays the Polish text.
        Assert.Equal("first (pl)", level.Sound.CurrentSubtitle);
    }

    [Fact]
    public void The_completion_flag_is_stored_before_the_end_sign_appears_with_fanfares()
    {
        // With a single object on the track, activating A also completes the level.
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 1f)],
            Automatic = [false],
        };
        level.Open();
        var sign = level.Track.EndLevelSign!;
        Assert.False(sign.SceneObject.ActiveSelf);
        level.LookAt(level.TrackObjects[0]);
        level.World.StepUntil(() => level.TrackObjects[0].Active);
        // Progress is kept as soon as the last object is activated, while its sound still runs. A
        // player who leaves before the sign appears has the level stored already.
        Assert.True(ApplicationController.Instance!.LevelsProgress[0]);
        // Ten flags with a dot after each one. The first flag belongs to the level at index 0 and
        // is the only one set.
        Assert.Equal("1.0.0.0.0.0.0.0.0.0.", level.Engine.Store.GetString("LEVELS_COMPLETED"));
        Assert.False(sign.SceneObject.ActiveSelf);

        // The 1 s sound has ended by now, and the sign waits for that end.
        level.World.StepSeconds(1.1f);
        Assert.True(sign.SceneObject.ActiveSelf);
        Assert.True(level.Sound.FanfaresSource!.IsPlaying);
        // Ten units ahead of the camera along the track's forward, at ground level.
        Assert.Equal(10f, sign.Position.Z - level.Camera.Position.Z, 2);
        Assert.Equal(0f, sign.Position.Y, 2);
    }

    [Fact]
    public void Leaving_the_level_mid_activation_leaves_no_current_object_in_the_next_scene()
    {
        // The 5 s sound makes sure A is still active when the scene changes.
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) => [f.AddObject("A", new(0, 1, 5), true, soundSeconds: 5f), f.AddObject("B", new(5, 1, 0), true)],
        };
        level.Open();
        level.LookAt(level.TrackObjects[0]);
        level.World.StepUntil(() => level.TrackObjects[0].Active);
        Assert.NotNull(InteractableObject.currentActiveObject);
        level.Engine.Scenes.LoadScene("Next");
        level.World.Step();
        // Both references are static and would outlive the scene if nothing cleared them. A stale
        // current object could then hold up the objects of the next level.
        Assert.Null(InteractableObject.currentActiveObject);
        Assert.Null(LevelController.Instance);
    }

    [Fact]
    public void The_shared_marker_sits_above_the_collider_and_is_scaled_to_it_capped_at_six()
    {
        using var level = new LevelFixture
        {
            TrackBuilder = (f, e) =>
            {
                var a = f.AddObject("A", new(0, 1, 5), true);
                // The size is changed inside the builder, before the level places its marker, so
                // the marker is fitted to this box.
                a.SceneObject.GetComponent<SafeCrossing.Engine.Physics.BoxCollider>()!.Size = new(10, 2, 1);
                return [a];
            },
            Automatic = [false],
        };
        level.Open();
        var marker = level.Track.Highlight!;
        // The object's height of 1 plus 1.05 times the full box height of 2 gives 3.1.
        Assert.Equal(1f + 1.05f * 2f, marker.Position.Y, 3);
        // The box is 10 wide, which is over the limit, so the scale stops at 6.
        Assert.Equal(6f, marker.LocalScale.X, 3);
    }

    [Fact]
    public void An_empty_track_logs_its_error_and_unlocks_nothing()
    {
        // The error is logged while the level opens, so capture must start before Open. Being
        // declared first, the log is also disposed last.
        using var log = LogCapture.Start();
        using var level = new LevelFixture { TrackBuilder = (f, e) => [], Automatic = [] };
        level.Open();
        var error = Assert.Single(log.Errors, e => e.Message == "progressionObjects is null or empty!");
        // The context ties the error to the controller's scene object, where the empty list is
        // set.
        Assert.Same(level.Controller.SceneObject, error.Context);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Track step", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_highlight_marker_the_level_says_so_and_its_track_still_plays()
    {
        using var log = LogCapture.Start();
        using var level = new LevelFixture { WithHighlight = false };
        level.Open();
        Assert.Single(log.Errors, e => e.Message == "Didn't find active object particle highlight");
        Assert.Null(level.Track.Highlight);
        var a = level.TrackObjects[0];
        level.LookAt(a);
        level.World.StepUntil(() => a.Active);
        // Unlocking B takes the track through a handover, the moment when the marker would have
        // moved.
        level.World.StepUntil(() => level.TrackObjects[1].Collider!.Enabled);
    }
}
