using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.Tests.Level.Decisions;

/// <summary>A question on the track, answered by gaze: only its answers are usable while it stands; unsafe answers are shown, explained and asked again; the safe one lets the track go on.</summary>
public sealed class DecisionTests
{
    [Theory]
    [InlineData(VRMode.None)]
    [InlineData(VRMode.Cardboard)]
    public void Unsafe_answers_are_explained_and_asked_again_until_the_safe_one_lets_the_track_go_on(VRMode mode)
    {
        using var log = LogCapture.Start();
        using var f = new DecisionFixture().Open(mode);
        var answers = new[] { "Wait", "Round", "Run" };
        Assert.All(answers, a => Assert.False(f[a].SceneObject.ActiveSelf, $"{a} before the question"));

        f.ReachQuestion();
        Assert.True(log.Contains("Decision \"barriers\": asked"));
        Assert.Same(f.Decision, f.Level.Track.StandingDecision);
        Assert.All(answers, a => Assert.True(f[a].SceneObject.ActiveInHierarchy, $"{a} while asked"));
        // Nothing but the answers takes the gaze: not the next step, not a free object.
        Assert.False(f.TrySelect("B"));
        Assert.False(f.TrySelect("Free"));
        Assert.Equal(1, f.Level.Track.CurrentProgress);

        // An unsafe answer: the red veil, the answers go, the explanation, then the question again.
        f.Select("Round");
        Assert.True(log.Contains("Decision \"barriers\": chose \"round\" (unsafe)"));
        Assert.False(f.Decision.IsAsking);
        f.World.StepUntil(() => f.Level.Sound.CurrentSubtitle == DecisionFixture.Explain.textPL, 200);
        Assert.True(f.Mark.IsShowing && f.Mark.veil!.SceneObject.ActiveSelf);
        Assert.All(answers, a => Assert.False(f[a].SceneObject.ActiveSelf, $"{a} while explaining"));
        f.World.StepUntil(() => f.Decision.IsAsking, 400);
        Assert.False(f.Mark.IsShowing);
        Assert.Equal(2, log.Count("Decision \"barriers\": asked"));
        Assert.All(answers, a => Assert.True(f[a].SceneObject.ActiveInHierarchy, $"{a} asked again"));
        Assert.True(f.AnswerOf("Round").triedMark!.ActiveSelf);
        Assert.False(f.AnswerOf("Run").triedMark!.ActiveSelf);
        Assert.False(f.AnswerOf("Wait").triedMark!.ActiveSelf);
        f.World.Step();
        Assert.Equal(DecisionFixture.Question.textPL, f.Level.Sound.CurrentSubtitle);
        // Still nothing else: the next step waits for the safe answer.
        Assert.False(f.TrySelect("B"));

        f.Select("Run");
        f.World.StepUntil(() => f.Decision.IsAsking, 600);
        Assert.Equal(3, log.Count("Decision \"barriers\": asked"));

        // The safe answer: praised, and the track goes on to B.
        f.Select("Wait");
        Assert.True(log.Contains("Decision \"barriers\": chose \"wait\" (safe)"));
        f.World.StepUntil(() => f.Level.Sound.CurrentSubtitle == DecisionFixture.Praise.textPL, 200);
        f.World.StepUntil(() => f.Level.Track.StandingDecision is null, 400);
        Assert.True(f.Decision.IsDone);
        Assert.Equal(2, f.Level.Track.CurrentProgress);
        Assert.All(answers, a => Assert.False(f[a].SceneObject.ActiveSelf, $"{a} after the safe answer"));
        Assert.False(f.TrySelect("Wait"));
        f.World.StepSeconds(1f);
        Assert.True(f.TrySelect("B"));

        var record = Assert.Single(f.Level.Track.Record.Decisions);
        Assert.False(record.FirstAnswerSafe);
        Assert.Equal(["round", "run"], record.UnsafeChosen);
        Assert.Empty(record.MissedLooks);
    }

    [Fact]
    public void The_marker_floats_over_the_answers_and_the_pointer_leads_to_the_nearest_while_the_question_stands()
    {
        using var f = new DecisionFixture().Open();
        f.ReachQuestion();
        var marker = f.Level.Controller.interactiveObjectHighlight!;
        Assert.True(marker.ActiveSelf);
        var x = marker.Transform.Position;
        Assert.InRange(x.X, -2.1f, 2.1f);
        Assert.True(x.Y > 1.6f && MathF.Abs(x.Z - 4f) < 0.6f, $"marker at {x}");

        // Turned away from every answer, the arrow leads back to the nearest one; once in view it goes.
        f.Level.Camera.LookAt(f.Level.Camera.Position + new System.Numerics.Vector3(4, 0, -1));
        f.World.StepSeconds(f.Pointer.secondsOutOfViewBeforeShowing + 0.5f);
        Assert.True(f.Pointer.IsShowing);
        Assert.Same(f["Round"].Transform, f.Pointer.Target);
        f.Level.LookAt(f["Run"]);
        f.World.Step(2);
        Assert.False(f.Pointer.IsShowing);

        f.Select("Round");
        f.World.Step(2);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void An_answer_that_comes_up_under_a_resting_gaze_waits_for_a_look_on_purpose()
    {
        using var log = LogCapture.Start();
        using var f = new DecisionFixture().Open();
        f.Select("A");
        // The view rests where the safe answer will stand, before it comes up.
        f.Level.LookAt(f["Wait"]);
        f.World.StepUntil(() => f.Decision.IsAsking && InteractableObject.currentActiveObject is null, 1000);
        f.World.StepSeconds(3f);
        Assert.False(log.Messages.Any(m => m.Contains("chose")), "chosen by where the view happened to be");
        // Looked at on purpose, it is chosen.
        f.Level.LookAway();
        f.World.Step(2);
        Assert.True(f.TrySelect("Wait"));
    }
}
