/*
 * Tests how finished plays are stored, once by playing a level through DecisionFixture and
 * otherwise by passing hand-made records to PlayResultsStore.Add. The first two tests write to a
 * file in a temporary folder and read it through a second KeyValueStore, so the result comes from
 * disk; the unreadable values use a store without a file. xUnit creates a new instance for each
 * case, so each has its own folder and no plays carry over.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.Tests.Level.Decisions;

/// <summary>Each finished play is kept with the progress, read back after a restart, bounded, and never lost to a value this version cannot read.</summary>
public sealed class PlayResultsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("safecrossing-results-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class.
    /// </summary>
    private string File => Path.Combine(_folder, "progress.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_finished_play_is_logged_stored_with_the_progress_and_read_after_a_restart()
    {
        using var log = LogCapture.Start();
        // The fixture is disposed at the end of this block, before the file is read again, which
        // stands for the restart.
        using (var f = new DecisionFixture(store: new KeyValueStore(File)).Open())
        {
            f.ReachQuestion();
            f.Select("Round");
            f.World.StepUntil(() => f.Decision.IsAsking, 600);
            f.Select("Wait");
            f.World.StepUntil(() => f.Level.Track.StandingDecision is null, 600);
            f.World.StepSeconds(1f);
            f.Select("B");
            // Leaving the block before this message appears would end the play before it was
            // stored.
            f.World.StepUntil(() => log.Contains("Level 1 completed and stored"), 600);
        }
        Assert.True(log.Contains("Results: level 1: 0/1 safe at first try, 0 looks missed"));

        var reread = new KeyValueStore(File);
        Assert.Equal("1.0.0.0.0.0.0.0.0.0.", reread.GetString(SaveData.levelsCompletedKey));
        // The store counts levels from 0, so index 0 is the level logged as 1.
        var play = Assert.Single(PlayResultsStore.Plays(reread, 0));
        // One decision, none safe at first try: Round was chosen first, and the later Wait does
        // not make up for it.
        Assert.Equal((1, 0), (play.Decisions, play.SafeAtFirstTry));
        Assert.Equal(["barriers/round"], play.UnsafeChosen);
        Assert.Empty(play.MissedLooks);
        Assert.InRange(play.Seconds, 5, 60);
        Assert.InRange((DateTime.UtcNow - play.FinishedUtc).TotalMinutes, -1, 1);
        Assert.Empty(PlayResultsStore.Plays(reread, 1));
    }

    [Fact]
    public void Only_the_last_plays_of_a_level_are_kept_and_the_other_keys_stay_as_they_are()
    {
        var store = new KeyValueStore(File);
        store.SetString(SaveData.levelsCompletedKey, "1.0.0.0.0.0.0.0.0.0.");
        // Adds three plays more than the limit, with Seconds as a serial number. The expected list
        // shows a limit of 5: of the plays 0 to 7, the first three drop out and 3 to 7 remain,
        // oldest first.
        for (var i = 0; i < PlayResultsStore.PlaysPerLevel + 3; i++)
        {
            var play = new PlayRecord(DateTime.UtcNow) { Seconds = i };
            play.For("q").Chose(new string('x', 50), false);
            PlayResultsStore.Add(store, 2, play, DateTime.UtcNow);
        }
        Assert.True(store.Save());
        var reread = new KeyValueStore(File);
        Assert.Equal([3d, 4, 5, 6, 7], PlayResultsStore.Plays(reread, 2).Select(p => p.Seconds));
        Assert.Equal("1.0.0.0.0.0.0.0.0.0.", reread.GetString(SaveData.levelsCompletedKey));
    }

    [Theory]
    [InlineData("{ not json", "damaged")]
    [InlineData("[1, 2]", "damaged")]
    [InlineData("{\"levels\":{}}", "damaged")]
    [InlineData("{\"version\":2,\"levels\":{\"1\":[]}}", "newer")]
    public void A_value_this_version_cannot_use_is_never_lost(string stored, string kind)
    {
        using var log = LogCapture.Start();
        var store = new KeyValueStore();
        store.SetString(PlayResultsStore.Key, stored);
        var play = new PlayRecord(DateTime.UtcNow);
        play.For("q").Chose("safe", true);
        PlayResultsStore.Add(store, 0, play, DateTime.UtcNow);
        if (kind == "newer")
        {
            // A newer game's results are neither read nor replaced.
            Assert.Equal(stored, store.GetString(PlayResultsStore.Key));
            Assert.Empty(PlayResultsStore.Plays(store, 0));
            return;
        }
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The stored results could not be read; they were kept as 'PLAY_RESULTS.damaged-", StringComparison.Ordinal));
        // The warning names the key that now holds the old value between single quotes, so
        // splitting at the quotes leaves it at index 1.
        var aside = log.Entries.Last(e => e.Level == LogLevel.Warning).Message.Split('\'')[1];
        Assert.Equal(stored, store.GetString(aside));
        // With the damaged value set aside, the new play starts a fresh list and is the one entry
        // in it.
        Assert.Single(PlayResultsStore.Plays(store, 0));
    }
}
