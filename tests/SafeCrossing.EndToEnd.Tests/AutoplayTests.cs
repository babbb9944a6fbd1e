/*
 * Each test starts the game through GameProcess with a new data folder, lets it run until it
 * exits, then judges it by exit code, printed lines and, for level one, the progress file it
 * stored. AssertPlayedToTheEnd holds the check shared by the practice runs: four milestones in
 * order and no errors. Runs that play a level pass a fixed seed. The expected texts must match the
 * game's messages exactly, so rewording a message there means changing it here too.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The real program playing the practice level by itself with --autoplay: headless as fast as
/// it steps, and in a window in both presentations, each run ending by itself with its verdict
/// in the exit code.
/// </summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared with the end of a line, so whatever the log puts before the message does not
    /// matter.
    /// </summary>
    private const string Done = "Autoplay: done: 'Practice' was played to its end sign and left";
    /// <summary>
    /// One allowance for both windowed runs together, not for each.
    /// </summary>
    private static readonly TimeSpan WindowRun = TimeSpan.FromMinutes(4);

    [Fact]
    public void A_headless_run_plays_the_level_to_its_end_and_exits_0_by_itself()
    {
        var clock = Stopwatch.StartNew();
        using var game = GameProcess.Run(GameProcess.NewDataDir(), TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--scene", "Practice", "--seed", "1");
        output.WriteLine($"headless autoplay: {clock.Elapsed.TotalSeconds:0.0} s, exit {game.ExitCode}");
        // Assert.True is used rather than Assert.Equal so that a failure shows the game's whole
        // output.
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        AssertPlayedToTheEnd(game, "MainMenu");
    }

    /// <summary>
    /// Both cases must exit with 0 and store the level as completed: unsafe answers change the
    /// results, not the verdict of the run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_one_is_played_deciding_safely_or_carelessly_and_stored_either_way(bool careless)
    {
        // Kept in a variable because progress.json is read from this folder after the run.
        var data = GameProcess.NewDataDir();
        using var game = GameProcess.Run(data, TimeSpan.FromMinutes(2), ["--headless", "--level", "1", "--seed", "1", "--autoplay", .. careless ? new[] { "careless" } : []]);
        Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
        // Keeps the decision, look and result lines in order and drops the text up to the first ":
        // ", so "info: Decision \"lamps-dark\": asked" becomes "Decision \"lamps-dark\": asked".
        // Later colons stay.
        var decisions = game.Output.Where(l => l.Contains("Decision \"", StringComparison.Ordinal) || l.Contains("Look check \"", StringComparison.Ordinal) || l.Contains("Results: ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();
        output.WriteLine(string.Join('\n', decisions));
        if (careless)
        {
            // Each question asked, its unsafe answer tried, asked again, a look skipped once, then the safe answer.
            Assert.Equal(
            [
                "Decision \"barriers-down\": asked", "Decision \"barriers-down\": chose \"go-round\" (unsafe)",
                "Decision \"barriers-down\": asked", "Decision \"barriers-down\": chose \"wait\" (safe)",
                "Decision \"lamps-dark\": asked", "Decision \"lamps-dark\": chose \"go-now\" (unsafe)",
                "Decision \"lamps-dark\": asked",
            ], decisions.Take(7));
            // Entry 7 follows the seven compared above. The pattern leaves open which side was
            // missed, and the next check demands that at least one was.
            Assert.Matches("^Look check \"crossing\": left (ok|missed), right (ok|missed)$", decisions[7]);
            Assert.Contains("missed", decisions[7], StringComparison.Ordinal);
            // With a look missed, even the answer "looked" counts as unsafe, so the question comes
            // back; the same answer after a full look is safe.
            Assert.Equal(["Decision \"lamps-dark\": chose \"looked\" (unsafe)", "Decision \"lamps-dark\": asked", "Look check \"crossing\": left ok, right ok", "Decision \"lamps-dark\": chose \"looked\" (safe)"], decisions.Skip(8).Take(4));
            // Both questions got an unsafe answer first, hence 0/2. The one careless look may miss
            // one side or both, hence 1 or 2.
            Assert.Matches("^Results: level 1: 0/2 safe at first try, [12] looks missed$", decisions[^1]);
        }
        else
        {
            Assert.DoesNotContain(decisions, l => l.Contains("(unsafe)", StringComparison.Ordinal) || (l.StartsWith("Look check", StringComparison.Ordinal) && l.Contains("missed", StringComparison.Ordinal)));
            Assert.Equal("Results: level 1: 2/2 safe at first try, 0 looks missed", decisions[^1]);
        }
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
        // The value is tested by its start only: level 1 has to come first in it.
        Assert.StartsWith("1.", stored.RootElement.GetProperty("strings").GetProperty("LEVELS_COMPLETED").GetString());
        // PLAY_RESULTS is itself a string, so the count is searched for as text: 0 after a
        // careless run, 2 after a safe one, matching the results line.
        Assert.Contains("\"safeFirst\":" + (careless ? "0" : "2"), stored.RootElement.GetProperty("strings").GetProperty("PLAY_RESULTS").GetString());
    }

    [Fact]
    public void A_headless_run_on_a_scene_without_a_level_exits_1_saying_why()
    {
        using var game = GameProcess.Run(GameProcess.NewDataDir(), TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--scene", "MainMenu");
        Assert.Equal(1, game.ExitCode);
        // The reason is looked for among the errors, not in the ordinary output.
        Assert.Contains(game.Errors, l => l.EndsWith("Autoplay: no level to play: 'MainMenu' has no level progress track", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_it_plays_the_level_to_its_end_in_both_presentations_and_exits_0()
    {
        if (!GameProcess.HasDisplay)
        {
            // Returning early counts as a pass, so this line is what tells a skipped run from a
            // played one.
            output.WriteLine("No display: skipped (run under xvfb-run).");
            return;
        }
        // The autoplayer needs no X input, so the two presentations can play side by side.
        using var standard = GameProcess.Start(GameProcess.NewDataDir(), "--autoplay", "--scene", "Practice", "--seed", "1");
        // Same scene and seed as the other run, with a data folder of its own; only --vr differs.
        using var headset = GameProcess.Start(GameProcess.NewDataDir(), "--autoplay", "--scene", "Practice", "--seed", "1", "--vr");
        var clock = Stopwatch.StartNew();
        standard.WaitForExit(WindowRun);
        // The headset run gets what the first wait left over: if that took 90 seconds, 150 of the
        // 240 remain.
        headset.WaitForExit(WindowRun - clock.Elapsed);
        output.WriteLine($"both presentations done in {clock.Elapsed.TotalSeconds:0} s");

        Assert.True(standard.ExitCode == 0, string.Join('\n', standard.Output));
        Assert.True(headset.ExitCode == 0, string.Join('\n', headset.Output));
        Assert.Contains(standard.Output, l => l.Contains("Autoplay: playing 'Practice' in the standard presentation", StringComparison.Ordinal));
        Assert.Contains(headset.Output, l => l.Contains("Autoplay: playing 'Practice' in the headset presentation", StringComparison.Ordinal));
        // The menu reached after the level depends on the presentation, so each run names its own.
        AssertPlayedToTheEnd(standard, "MainMenu");
        AssertPlayedToTheEnd(headset, "VRMenu");
    }

    /// <summary>
    /// Takes the name of the menu scene that must load after the level is left.
    /// </summary>
    private static void AssertPlayedToTheEnd(GameProcess game, string menu)
    {
        var lines = game.Output;
        int Index(string text)
        {
            // Finds the first line with this ending, or -1 when there is none. A menu loaded
            // before the level would thus give a low index and fail the order check below.
            var i = lines.ToList().FindIndex(l => l.EndsWith(text, StringComparison.Ordinal));
            Assert.True(i >= 0, $"the game never said \"{text}\":\n{string.Join('\n', lines)}");
            return i;
        }
        var signUp = Index("Track done: the end sign is up");
        var leaving = Index("Autoplay: the end sign is up; leaving the level");
        var menuLoaded = Index($"Scene '{menu}' loaded");
        var done = Index(Done);
        // The closing message has to come after the menu has loaded, so a run that stops at the
        // end sign does not pass.
        Assert.True(signUp <= leaving && leaving < menuLoaded && menuLoaded < done, "the end sign, the leaving, the menu and the end came out of order");
        Assert.Empty(game.Errors);
    }
}
