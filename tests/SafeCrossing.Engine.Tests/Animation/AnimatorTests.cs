/*
 * Drives an Animator frame by frame and checks its state, parameters and the pose it gives the
 * "Arm" child. Each test builds a rig from controller JSON with AnimationKit.Rig, sets parameters
 * or calls Play, steps the engine at 60 frames a second, then reads the state name and the arm's
 * transform. Parameter changes show in the state only after a step, whereas Play changes it at
 * once. Expected angles and positions follow from key values and elapsed time, with tolerances
 * that allow for a frame or so of offset.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using static SafeCrossing.Engine.Tests.Animation.AnimationKit;

namespace SafeCrossing.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Both gestures can start from any state ("*") on their trigger and return to Idle without a
    /// condition at exit time 1, the end of their one-second clips. Idle keys the arm at zero, so
    /// it does not keep the pose of the last gesture.
    /// </summary>
    private const string Lineman = """
        {
          "parameters": [ { "name": "StopCar", "type": "trigger" }, { "name": "LetGo", "type": "trigger" } ],
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": { "loop": true, "length": 1, "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0]] } ] } },
            { "name": "StopCar", "clip": { "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0], [1, 0, 0, 90]] } ] } },
            { "name": "LetGo", "clip": { "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0], [1, 0, 0, -90]] } ] } }
          ],
          "transitions": [
            { "from": "*", "to": "StopCar", "conditions": ["StopCar"] },
            { "from": "*", "to": "LetGo", "conditions": ["LetGo"] },
            { "from": "StopCar", "to": "Idle", "exitTime": 1 },
            { "from": "LetGo", "to": "Idle", "exitTime": 1 },
          ]
        }
        """;

    /// <summary>
    /// One step is enough both to enter the state and to clear the trigger. If the trigger stayed
    /// set, the "*" transition could fire again after the return to Idle.
    /// </summary>
    [Fact]
    public void A_trigger_moves_to_its_state_and_is_used_up()
    {
        var (engine, animator, arm) = Rig(Lineman);
        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("StopCar");
        engine.Step(Frame);
        Assert.Equal("StopCar", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("StopCar"));

        Run(engine, 0.5f);
        Assert.Equal("StopCar", animator.CurrentStateName);
        // The clip turns 90 degrees in one second, or 1.5 per frame. Thirty frames give 45, and
        // 46.5 if the entering step counts too; the range admits both.
        Assert.InRange(arm.LocalEulerAngles.Z, 44f, 47f);

        // The clip ends, the exit time leads back, and the used trigger does not fire again.
        Run(engine, 1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Run(engine, 0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("LetGo");
        engine.Step(Frame);
        Assert.Equal("LetGo", animator.CurrentStateName);
    }

    /// <summary>
    /// A null parameter leaves all values at their defaults: bools false, and Level at 1 from the
    /// JSON, which is why "Level &lt; 0.5" does not pass untouched. The case with Level at exactly
    /// 2 pins "&gt; 2" as strict.
    /// </summary>
    [Theory]
    [InlineData("IsWalking", "IsWalking", 1f, true)]
    [InlineData("IsWalking", null, 0f, false)]
    [InlineData("!IsWalking", null, 0f, true)]
    [InlineData("!IsWalking", "IsWalking", 1f, false)]
    [InlineData("Level > 2", "Level", 2.5f, true)]
    [InlineData("Level > 2", "Level", 2f, false)]
    [InlineData("Level < 0.5", "Level", 0.25f, true)]
    [InlineData("Level < 0.5", null, 0f, false)]
    [InlineData("Step == 3", "Step", 3f, true)]
    [InlineData("Step == 3", "Step", 4f, false)]
    [InlineData("Step != 3", "Step", 3f, false)]
    public void Conditions_compare_bools_floats_and_ints(string condition, string? parameter, float value, bool moves)
    {
        // With two dollar signs, single braces stay literal JSON and only the doubled braces
        // around condition are filled in.
        var (engine, animator, _) = Rig($$"""
            {
              "parameters": [
                { "name": "IsWalking", "type": "bool" },
                { "name": "Level", "type": "float", "default": 1 },
                { "name": "Step", "type": "int" }
              ],
              "states": [ { "name": "Idle" }, { "name": "Go" } ],
              "transitions": [ { "from": "Idle", "to": "Go", "conditions": ["{{condition}}"] } ]
            }
            """);
        // Null matches no case, so nothing is set. The theory passes one float for all types:
        // non-zero means true for the bool, and the int is cast from it.
        switch (parameter)
        {
            case "IsWalking": animator.SetBool(parameter, value != 0f); break;
            case "Level": animator.SetFloat(parameter, value); break;
            case "Step": animator.SetInteger(parameter, (int)value); break;
        }
        Run(engine, 0.1f);
        Assert.Equal(moves ? "Go" : "Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// The clip turns 360 degrees in 4 s, so 90 a second at normal speed. The two speeds multiply,
    /// and a change affects only the time that follows: the angle carries on from where it was and
    /// does not jump.
    /// </summary>
    [Fact]
    public void The_speed_parameter_and_the_animator_speed_scale_playback_and_disabling_pauses()
    {
        var (engine, animator, arm) = Rig("""
            {
              "parameters": [ { "name": "Speed", "type": "float", "default": 1 } ],
              "states": [ { "name": "Spin", "speedParameter": "Speed",
                            "clip": { "loop": true, "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0], [4, 0, 0, 360]] } ] } } ]
            }
            """);
        Run(engine, 1f);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 0.05f);

        animator.SetFloat("Speed", 4f);
        Run(engine, 0.5f);
        // Half a second at speed 4 plays 2 s of clip, adding 180 degrees to the first 90.
        Assert.Equal(270f, arm.LocalEulerAngles.Z, 0.05f);

        // 4 times 0.25 is normal speed again, so one second adds the last 90 degrees and completes
        // the turn.
        animator.Speed = 0.25f;
        Run(engine, 1f);
        // A full turn may land a hair below 360, which would read as far from 0. The added 0.01
        // moves it past the wrap point and stays inside the tolerance.
        Assert.Equal(0f, Rotations.Wrap(arm.LocalEulerAngles.Z + 0.01f), 0.05f);

        animator.Enabled = false;
        Run(engine, 1f);
        Assert.Equal(0f, Rotations.Wrap(arm.LocalEulerAngles.Z + 0.01f), 0.05f);
        // Clip time played is 1 + 2 + 1 = 4 s of a 4 s clip, so normalised time is 1; the disabled
        // second adds nothing.
        Assert.Equal(1f, animator.NormalizedTime, 0.01f);
    }

    /// <summary>
    /// Both clips hold a constant position, 0 and 10, so the arm's X shows the blend weight
    /// directly: X divided by 10.
    /// </summary>
    [Fact]
    public void A_transition_with_a_duration_cross_fades()
    {
        var (engine, animator, arm) = Rig("""
            {
              "parameters": [ { "name": "Go", "type": "trigger" } ],
              "states": [
                { "name": "Here", "clip": { "curves": [ { "path": "Arm", "property": "localPosition", "keys": [[0, 0, 0, 0]] } ] } },
                { "name": "There", "clip": { "curves": [ { "path": "Arm", "property": "localPosition", "keys": [[0, 10, 0, 0]] } ] } }
              ],
              "transitions": [ { "from": "Here", "to": "There", "conditions": ["Go"], "duration": 0.5 } ]
            }
            """);
        animator.SetTrigger("Go");
        engine.Step(Frame);
        // During the fade the target is reported as NextStateName; it becomes the current state
        // only when the fade is over.
        Assert.True(animator.IsInTransition);
        Assert.Equal("There", animator.NextStateName);

        Run(engine, 0.25f);
        // 0.25 s of a 0.5 s fade is half way, so X is 5. One frame is worth 10 / 30 = 0.33, more
        // than the tolerance, so the step that starts the fade must not advance it.
        Assert.Equal(5f, arm.LocalPosition.X, 0.05f);

        // This brings the fade to 0.55 s, just past its end.
        Run(engine, 0.3f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("There", animator.CurrentStateName);
        Assert.Equal(10f, arm.LocalPosition.X, 0.001f);
    }

    /// <summary>
    /// An exit time on a looping state is a moment that must be crossed, not a threshold that stays
    /// met. Ready is set at 0.7 s, after the 0.5 mark, so at 1.4 s the state is still Idle; the
    /// next mark at 1.5 s is crossed before the last check at 1.6 s.
    /// </summary>
    [Fact]
    public void A_looping_state_offers_its_exit_time_once_per_loop()
    {
        var (engine, animator, _) = Rig("""
            {
              "parameters": [ { "name": "Ready", "type": "bool" } ],
              "states": [ { "name": "Idle", "clip": { "loop": true, "length": 1, "curves": [] } }, { "name": "Next" } ],
              "transitions": [ { "from": "Idle", "to": "Next", "conditions": ["Ready"], "exitTime": 0.5 } ]
            }
            """);
        Run(engine, 0.7f);
        animator.SetBool("Ready", true);
        Run(engine, 0.7f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Run(engine, 0.2f);
        Assert.Equal("Next", animator.CurrentStateName);
    }

    /// <summary>
    /// Three ways for a one-second or single-key clip to end: Lower can leave only on a trigger,
    /// Raise leaves by time alone at three clip lengths, and Rest has no way out. Which of these
    /// applies decides whether a finished state may hold its pose.
    /// </summary>
    private const string Barrier = """
        {
          "parameters": [ { "name": "Raise", "type": "trigger" } ],
          "defaultState": "Lower",
          "states": [
            { "name": "Lower", "clip": { "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0], [1, 0, 0, 90]] } ] } },
            { "name": "Raise", "clip": { "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 90], [1, 0, 0, 0]] } ] } },
            { "name": "Rest", "clip": { "curves": [ { "path": "Arm", "property": "localScale", "keys": [[0, 2, 2, 2]] } ] } }
          ],
          "transitions": [
            { "from": "Lower", "to": "Raise", "conditions": ["Raise"] },
            { "from": "Raise", "to": "Rest", "exitTime": 3 }
          ]
        }
        """;

    [Fact]
    public void A_finished_clip_holds_its_pose_without_sampling_until_a_parameter_or_an_exit_time_moves_it_on()
    {
        var (engine, animator, arm) = Rig(Barrier);
        // Half a second past the clip's end; with only a trigger leading out, the animator may
        // stop sampling.
        Run(engine, 1.5f);
        Assert.True(animator.IsHoldingPose);
        Assert.InRange(arm.LocalEulerAngles.Z, 89.9f, 90.1f);

        // Held, it still puts back what something else changed, and its time goes on.
        arm.LocalRotation = System.Numerics.Quaternion.Identity;
        engine.Step(Frame);
        Assert.InRange(arm.LocalEulerAngles.Z, 89.9f, 90.1f);
        Run(engine, 1f);
        // 1.5 s, one frame and 1 s make about 2.52 lengths of the one-second clip, so time runs on
        // past 1 while the pose is held.
        Assert.InRange(animator.NormalizedTime, 2.45f, 2.55f);
        Assert.True(animator.IsHoldingPose);

        // Setting a parameter has to wake a held animator, or this transition would never be
        // looked at.
        animator.SetTrigger("Raise");
        engine.Step(Frame);
        Assert.Equal("Raise", animator.CurrentStateName);

        // Past the clip's end an exit time is still ahead: time alone must move it on.
        Run(engine, 1.5f);
        Assert.False(animator.IsHoldingPose);
        Assert.InRange(arm.LocalEulerAngles.Z, -0.1f, 0.1f);
        // 1.5 + 1.6 = 3.1 s in Raise, just past its exit time of 3.
        Run(engine, 1.6f);
        Assert.Equal("Rest", animator.CurrentStateName);
        engine.Step(Frame);
        Assert.True(animator.IsHoldingPose);
        // The single key at time 0 is enough to set the scale, and a clip that short counts as
        // finished.
        Assert.Equal(new System.Numerics.Vector3(2f), arm.LocalScale);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time()
    {
        var (engine, animator, arm) = Rig(Lineman);
        animator.Play("LetGo", 0.5f);
        // Checked before a step is taken: Play enters the state immediately.
        Assert.Equal("LetGo", animator.CurrentStateName);
        engine.Step(Frame);
        // Half of the clip is -45 degrees and the step adds another -1.5. The angle is read back
        // as a positive value near 313.5, hence the 360 taken off.
        Assert.Equal(-46f, arm.LocalEulerAngles.Z - 360f, 1f);
    }

    /// <summary>
    /// Wrong names and wrong types must leave the animator running as before. The repeated
    /// SetTrigger calls show that the same message is logged only once.
    /// </summary>
    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        using var log = LogCapture.Start();
        var (engine, animator, _) = Rig(Lineman);
        animator.SetTrigger("Wave");
        animator.SetTrigger("Wave");
        // The name exists here but belongs to a trigger, so the message differs from the one for
        // an unknown name.
        animator.SetBool("StopCar", true);
        animator.Play("Dance");
        engine.Step(Frame);

        Assert.Equal(1, log.Count("SetTrigger(\"Wave\") on 'Rig' does nothing: the controller 'test' has no such parameter."));
        Assert.True(log.Contains("SetBool(\"StopCar\") on 'Rig' does nothing: 'StopCar' is a trigger parameter."));
        Assert.True(log.Contains("Play(\"Dance\") on 'Rig' does nothing: there is no such state."));
        // These are not logged as errors, so a misspelt name cannot fail a check for an empty
        // error list.
        Assert.Empty(log.Errors);
        Assert.Equal("Idle", animator.CurrentStateName);

        // An animator without a controller must also accept calls, and it too reports a repeated
        // one once.
        var bare = new Objects.SceneObject(engine, "Bare").AddComponent<Animator>();
        bare.SetTrigger("Wave");
        bare.SetTrigger("Wave");
        Assert.False(bare.HasController);
        Assert.Equal(1, log.Count("SetTrigger(\"Wave\") on 'Bare' does nothing: its animator has no controller."));
    }
}
