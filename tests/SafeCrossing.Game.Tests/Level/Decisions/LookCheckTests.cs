using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.Tests.Level.Decisions;

/// <summary>Where the player looked, read from the camera's real view: each side counts when looked along closely enough and recently enough.</summary>
public sealed class LookCheckTests
{
    private static readonly Vector3 Ahead = new(0, 1.6f, 30);

    public static TheoryData<string, bool, bool> Looks => new()
    {
        { "", false, false },
        { "L", true, false },
        { "R", false, true },
        { "LR", true, true },
        { "RL", true, true },
        // Nearly along a side, but not within its 30 degrees: a glance at the answers does not count.
        { "l", false, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_side_counts_only_when_the_view_went_along_it(string looks, bool leftOk, bool rightOk)
    {
        using var f = new DecisionFixture(withLookCheck: true).Open();
        f.LookAlong(Ahead);
        foreach (var side in looks)
        {
            f.LookAlong(side switch
            {
                'L' => DecisionFixture.LeftPoint,
                'R' => DecisionFixture.RightPoint,
                // 35 degrees off the left, towards the front.
                _ => f.Level.Camera.Position + Vector3.Transform(-Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -35f * MathF.PI / 180f)) * 10f,
            });
        }
        f.LookAlong(Ahead);
        Assert.Equal(new LookResult(leftOk, rightOk), f.Look!.Result());
    }

    [Fact]
    public void Looks_older_than_the_recent_seconds_are_forgotten()
    {
        using var f = new DecisionFixture(withLookCheck: true).Open();
        f.LookAlong(DecisionFixture.LeftPoint);
        f.LookAlong(DecisionFixture.RightPoint);
        f.LookAlong(Ahead);
        f.World.StepSeconds(f.Look!.recentSeconds - 1f);
        Assert.Equal(new LookResult(true, true), f.Look.Result());
        f.LookAlong(DecisionFixture.RightPoint);
        f.LookAlong(Ahead);
        f.World.StepSeconds(1.5f);
        Assert.Equal(new LookResult(false, true), f.Look.Result());
    }

    [Theory]
    [InlineData("L", "right", "missed-right")]
    [InlineData("R", "left", "missed-left")]
    [InlineData("", "left,right", "missed-both")]
    public void The_safe_answer_chosen_without_both_looks_counts_as_unsafe_and_names_the_side_missed(string looks, string missed, string line)
    {
        using var log = LogCapture.Start();
        using var f = new DecisionFixture(withLookCheck: true).Open();
        f.ReachQuestion();
        foreach (var side in looks) f.LookAlong(side == 'L' ? DecisionFixture.LeftPoint : DecisionFixture.RightPoint);
        f.Select("Wait");
        var left = missed.Contains("left") ? "missed" : "ok";
        var right = missed.Contains("right") ? "missed" : "ok";
        Assert.True(log.Contains($"Look check \"crossing\": left {left}, right {right}"));
        Assert.True(log.Contains("Decision \"barriers\": chose \"wait\" (unsafe)"));
        f.World.StepUntil(() => f.Level.Sound.CurrentSubtitle == line + " (pl)", 200);
        // Not an unsafe answer: it carries no cross, and the question is asked again.
        f.World.StepUntil(() => f.Decision.IsAsking, 400);
        Assert.False(f.AnswerOf("Wait").triedMark!.ActiveSelf);
        var record = Assert.Single(f.Level.Track.Record.Decisions);
        Assert.Equal(missed.Split(','), record.MissedLooks);
        Assert.Empty(record.UnsafeChosen);

        // The looks must be made afresh, now that they count; then the same answer is safe.
        Assert.Equal(new LookResult(false, false), f.Look!.Result());
        f.LookAlong(DecisionFixture.LeftPoint);
        f.LookAlong(DecisionFixture.RightPoint);
        f.Select("Wait");
        Assert.True(log.Contains("Look check \"crossing\": left ok, right ok"));
        Assert.True(log.Contains("Decision \"barriers\": chose \"wait\" (safe)"));
    }
}
