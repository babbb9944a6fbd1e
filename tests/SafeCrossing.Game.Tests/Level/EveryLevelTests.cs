using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// What every level passes, from the game's own content, for each of the ten levels that has a
/// scene (the others are skipped): it opens without an error line in both presentations and the
/// autoplayer, careful or careless, plays it to its end and stores it; its lines are there in both
/// languages with their voices and short; each step chosen by gaze is in plain sight from where the
/// player stands and fills a fair part of the view; its crossing is what its category says; it
/// asks at least two questions. The narrator's margin over the other sounds is measured for every
/// level by NarratorMixTests.
/// </summary>
public sealed class EveryLevelTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();

    public static TheoryData<string> Levels() => new(LevelScenes.Names);

    public static TheoryData<string, bool> LevelsInBothPresentations()
    {
        var data = new TheoryData<string, bool>();
        foreach (var level in LevelScenes.Names) foreach (var headset in new[] { false, true }) data.Add(level, headset);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(LevelsInBothPresentations))]
    public void It_opens_without_an_error_and_the_autoplayer_plays_it_to_its_end_and_stores_it(string level, bool headset)
    {
        LevelScenes.SkipUnwritten(level);
        using var scene = new PlayedScene(level, headset);
        Assert.Empty(_log.Errors.Select(e => e.Message));

        var run = LevelRun.Play(scene);

        Assert.Equal((AutoPlayOutcome.Succeeded, 0), (run.Outcome, scene.Player!.ExitCode));
        Assert.True(Stored(scene, level), $"'{level}' was not stored as done");
        Assert.Empty(_log.Errors.Select(e => e.Message));
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Played_carelessly_it_still_comes_to_its_end_and_is_stored(string level)
    {
        LevelScenes.SkipUnwritten(level);
        using var scene = new PlayedScene(level);

        var run = LevelRun.Play(scene, careless: true);

        Assert.Equal((AutoPlayOutcome.Succeeded, 0), (run.Outcome, scene.Player!.ExitCode));
        Assert.True(Stored(scene, level), $"'{level}' was not stored as done");
        // The careless player chose an unsafe answer first somewhere.
        Assert.Contains(_log.Messages, m => m.Contains("(unsafe)", StringComparison.Ordinal));
        Assert.Empty(_log.Errors.Select(e => e.Message));
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Each_step_chosen_by_gaze_is_in_plain_sight_and_fills_a_fair_part_of_the_view(string level)
    {
        LevelScenes.SkipUnwritten(level);
        using var scene = new PlayedScene(level);

        var run = LevelRun.Play(scene);

        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults));
        Assert.Equal(AutoPlayOutcome.Succeeded, run.Outcome);
        Assert.Equal(run.Gazed, run.Looked);
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Its_lines_its_crossing_and_its_questions_are_right(string level)
    {
        LevelScenes.SkipUnwritten(level);
        using var scene = new PlayedScene(level);

        var faults = LevelChecks.LineFaults(scene.Engine)
            .Concat(LevelChecks.EquipmentFaults(scene.Engine, level))
            .Concat(LevelChecks.DecisionFaults()).ToList();

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool Stored(PlayedScene scene, string level)
    {
        var index = Enumerable.Range(0, TagManager.LevelCount).Single(i => TagManager.GetLevelName(i) == level);
        var marks = scene.Engine.Store.GetString(SaveData.levelsCompletedKey, "").Split('.');
        return index < marks.Length && marks[index] == "1";
    }

    public void Dispose() => _log.Dispose();
}
