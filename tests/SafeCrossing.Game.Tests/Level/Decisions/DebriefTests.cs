/*
 * Checks Debrief.Lines on play records filled by hand, without a level running. Each test records
 * answers through For and Chose, whose optional list names the sides not looked along, then
 * compares the resulting lines in exact order. The texts and the Own lookup are shared, so an
 * expected line can be traced back to one of them.
 */
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.Tests.Level.Decisions;

/// <summary>The end sign's lines, from this play's own first answers and looks.</summary>
public sealed class DebriefTests
{
    private static readonly DebriefTexts Texts = new("all safe", "safe {0} of {1}", "looked", "practise looking", "practise generally");

    /// <summary>
    /// Just "round" has a line of its own; for another id the null makes Lines fall back to the
    /// general text.
    /// </summary>
    private static string? Own(string id) => id == "round" ? "practise waiting" : null;

    [Fact]
    public void A_clean_play_is_praised_and_its_looks_too_where_they_were_checked()
    {
        var play = new PlayRecord(DateTime.UtcNow);
        play.For("round").Chose("wait", true);
        play.For("go").Chose("look", true, []);
        Assert.Equal(["all safe", "looked"], Debrief.Lines(play, Own, lookChecked: true, Texts));
        Assert.Equal(["all safe"], Debrief.Lines(play, Own, lookChecked: false, Texts));
    }

    [Fact]
    public void A_careless_play_says_how_many_were_safe_and_what_to_practise_at_most_three_lines()
    {
        var play = new PlayRecord(DateTime.UtcNow);
        play.For("round").Chose("go-round", false);
        play.For("round").Chose("wait", true);
        play.For("go").Chose("look", true, ["right"]);
        play.For("go").Chose("look", true, []);
        play.For("third").Chose("run", false);
        play.For("third").Chose("stay", true);
        var lines = Debrief.Lines(play, Own, lookChecked: true, Texts);
        // No decision counts as safe: two first answers were unsafe, and "go" was safe but with
        // the right side missed. The general line that "third" would call for does not appear,
        // which keeps the result at three.
        Assert.Equal(["safe 0 of 3", "practise waiting", "practise looking"], lines);
    }

    [Fact]
    public void A_missed_look_alone_is_practised_once_and_a_decision_without_its_own_line_gets_the_general_one()
    {
        var play = new PlayRecord(DateTime.UtcNow);
        play.For("go").Chose("look", true, ["left", "right"]);
        play.For("go").Chose("look", true, []);
        play.For("other").Chose("bad", false);
        play.For("other").Chose("good", true);
        Assert.Equal(["safe 0 of 2", "practise generally", "practise looking"], Debrief.Lines(play, Own, lookChecked: true, Texts));
        Assert.Empty(Debrief.Lines(new PlayRecord(DateTime.UtcNow), Own, lookChecked: false, Texts));
    }
}
