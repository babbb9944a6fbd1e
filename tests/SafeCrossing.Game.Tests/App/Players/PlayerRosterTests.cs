/*
 * Checks how several players share one data folder: the roster keeps the list in players.json and
 * gives each player a progress file named by id, with progress.json for the first. PlayerSession
 * sits on top and says who is playing, and switching swaps the engine's store and applies that
 * player's progress, sound and language. Most tests change something, then open a second roster on
 * the same folder to see what a new start would find. The session, the sound state and the
 * language are static, so they outlive the objects of a single test.
 */
using System.Diagnostics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Tests.Support;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.App.Players;

public class PlayerRosterTests
{
    /// <summary>
    /// Writes a progress file with a bare store and no roster, as a game with a single player
    /// leaves it. The flags are one digit and a dot for each level, so "1.1.0." means levels 1 and
    /// 2 are done.
    /// </summary>
    private static void WriteProgress(string path, string flags)
    {
        var store = new KeyValueStore(path);
        store.SetString(SaveData.levelsCompletedKey, flags);
        Assert.True(store.Save());
    }

    [Fact]
    public void The_old_progress_file_becomes_the_first_players_and_nothing_is_written_while_there_is_one()
    {
        using var folder = new ScratchFolder();
        WriteProgress(folder.File("progress.json"), "1.1.0.");
        var before = File.ReadAllBytes(folder.File("progress.json"));

        var roster = PlayerRoster.Open(folder.Path);

        var only = Assert.Single(roster.Players);
        Assert.Equal(1, only.Id);
        Assert.Equal([true, true, false], ClassResults.LevelsDone(roster.StoreOf(only))[..3]);
        // A single player needs no list, so players.json must not appear just because the roster
        // was opened.
        Assert.Equal(["progress.json"], folder.Names());
        Assert.Equal(before, File.ReadAllBytes(folder.File("progress.json")));
        Assert.False(PlayerSession.Start(folder.Path, null, out _).Players.Count > 1 && PlayerSession.AskWhoIsPlaying);
    }

    [Fact]
    public void Players_are_added_switched_and_removed_each_with_their_own_progress_results_and_settings()
    {
        using var folder = new ScratchFolder();
        using var world = new GameWorld();
        var roster = PlayerSession.Start(folder.Path, null, out _);
        // The engine gets the current player's store before the start, so the game reads and saves
        // that player's progress from the first frame.
        world.Engine.UseStore(roster.StoreOf(roster.Current));
        var app = world.Start(e => new Engine.Objects.SceneObject(e, "Sound").AddComponent<SoundManager>());
        // The first player starts with nothing stored, so their flags are the controller's own.
        app.SetLevelStatus(0, true);
        Assert.True(SaveData.Save());

        var ola = roster.Add("Ola", out var problem)!;
        Assert.Equal("", problem);
        PlayerSession.Switch(ola);
        Assert.Same(roster.StoreOf(ola), world.Engine.Store);
        Assert.DoesNotContain(true, app.LevelsProgress);
        app.SetLevelStatus(2, true);
        Assert.True(SaveData.Save());
        SoundManager.Instance!.SoundMuted = true;
        // Muting changes only what is heard now; this call puts the choice in Ola's own store,
        // from which a later switch restores it.
        PlayerSettings.RememberSound(world.Engine.Store, on: false);
        PlayerSettings.RememberLanguage(world.Engine.Store, GameLanguage.English);

        // The first player has stored neither sound nor language, so switching back has to return
        // both to their defaults rather than leave Ola's in force.
        PlayerSession.Switch(roster.Players[0]);
        Assert.Equal([true, false, false], app.LevelsProgress[..3]);
        Assert.False(SoundManager.SoundIsOff);
        Assert.Equal(GameLanguage.Polish, Localization.Language);

        PlayerSession.Switch(ola);
        Assert.Equal([false, false, true], app.LevelsProgress[..3]);
        Assert.True(SoundManager.SoundIsOff);
        Assert.Equal(GameLanguage.English, Localization.Language);

        // A new start reads the same: the list, who played last, and each one's own file.
        var again = PlayerRoster.Open(folder.Path);
        Assert.Equal(["Gracz 1", "Ola"], again.Players.Select(p => p.Name));
        Assert.Equal(ola.Id, again.Current.Id);
        Assert.True(ClassResults.LevelsDone(again.StoreOf(again.Players[1]))[2]);
        // Start has to run before AskWhoIsPlaying is read, and the left-to-right order of && sees
        // to that. With two players and no name asked for, the question is due.
        Assert.True(PlayerSession.Start(folder.Path, null, out _) is not null && PlayerSession.AskWhoIsPlaying);

        Assert.True(again.Remove(ola.Id));
        // Player 1 is the only one left by now, and the removal is refused.
        Assert.False(again.Remove(1));
        Assert.Single(PlayerRoster.Open(folder.Path).Players);
        // The removed player's file stays for a person to look at, and a new player never takes it over.
        Assert.True(File.Exists(folder.File("progress-2.json")));
        var next = again.Add("Ola", out _)!;
        // Id 2 is not given out again while progress-2.json remains. Otherwise the new Ola would
        // start with the removed one's third level done.
        Assert.Equal(3, next.Id);
        Assert.DoesNotContain(true, ClassResults.LevelsDone(again.StoreOf(next)));
    }

    /// <summary>
    /// Separators and other signs that file names forbid are dropped, while dots stay. Runs of
    /// white space become one space, control and direction marks vanish, and Z with a combining dot
    /// becomes the single letter Ż. The longest case is cut to 20 characters. A reserved device
    /// name such as "con" may stay, because files are named by id. A null means that nothing usable
    /// was left.
    /// </summary>
    [Theory]
    [InlineData("Zażółć gęślą jaźń", "Zażółć gęślą jaźń")]
    [InlineData("  Ala   ma\tkota ", "Ala ma kota")]
    [InlineData("../../etc/passwd", "....etcpasswd")]
    [InlineData("C:\\Windows\\System32", "CWindowsSystem32")]
    [InlineData("con", "con")]
    [InlineData("a\u0000b\u202Ec\nd", "abc d")]
    [InlineData("Z\u0307ofia", "Żofia")]
    [InlineData("<script>", "script")]
    [InlineData("   ", null)]
    [InlineData("/\\:*?\"<>|", null)]
    [InlineData("Aleksandra-Małgorzata Wiśniewska", "Aleksandra-Małgorzat")]
    public void Names_are_cleaned_and_never_reach_a_path(string typed, string? kept)
    {
        Assert.Equal(kept, PlayerName.Clean(typed));
        using var folder = new ScratchFolder();
        var roster = PlayerRoster.Open(folder.Path);
        var player = roster.Add(typed, out var problem);
        Assert.Equal(kept is null ? "empty" : "", problem);
        // The new file is progress-2.json whatever was typed, and a refused name leaves no file
        // behind.
        Assert.Equal(kept is null ? [] : ["players.json", "progress-2.json"], folder.Names());
        if (player is not null) Assert.Equal(kept, PlayerRoster.Open(folder.Path).Players[1].Name);
    }

    [Fact]
    public void A_ten_megabyte_name_is_cut_at_once_and_taken_names_and_a_full_list_are_refused()
    {
        using var folder = new ScratchFolder();
        var roster = PlayerRoster.Open(folder.Path);
        // About ten million letters, twice as many bytes in UTF-8. The time limit catches work
        // that grows with the typed length, and the size check below shows that the long text did
        // not reach the list.
        var huge = new string('ą', 10 * 1024 * 1024);
        var watch = Stopwatch.StartNew();
        var player = roster.Add(huge, out _)!;
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{watch.Elapsed}");
        Assert.Equal(PlayerName.MaxLength, player.Name.Length);
        Assert.True(new FileInfo(folder.File("players.json")).Length < 4096);

        // The default first player is called "Gracz 1", so names are compared without regard to
        // case.
        Assert.Null(roster.Add("GRACZ 1", out var taken));
        Assert.Equal("taken", taken);
        // Starts from the present count, so the loop fills the list exactly and the next player is
        // the first one too many.
        for (var i = roster.Players.Count; i < PlayerRoster.MaxPlayers; i++) Assert.NotNull(roster.Add($"Uczeń {i}", out _));
        Assert.Null(roster.Add("Jeden za dużo", out var full));
        Assert.Equal("full", full);
        // Every board has its own colour and shape together.
        Assert.Equal(PlayerRoster.MaxPlayers, roster.Players.Select(p => (p.Colour, p.Shape)).Distinct().Count());
    }

    /// <summary>
    /// The second case is well formed and only its version is too high, so it must get the newer
    /// suffix and not the damaged one.
    /// </summary>
    [Theory]
    [InlineData("not json at all", ".damaged-")]
    [InlineData("{ \"version\": 99, \"strings\": {}, \"integers\": {} }", ".newer-")]
    public void A_damaged_or_newer_player_file_is_kept_aside_without_touching_the_others(string contents, string suffix)
    {
        using var folder = new ScratchFolder();
        WriteProgress(folder.File("progress.json"), "1.");
        var roster = PlayerRoster.Open(folder.Path);
        var second = roster.Add("Kuba", out _)!;
        var third = roster.Add("Łucja", out _)!;
        roster.StoreOf(third).SetString(SaveData.levelsCompletedKey, "0.1.");
        Assert.True(roster.StoreOf(third).Save());
        File.WriteAllText(folder.File(PlayerRoster.FileNameOf(second.Id)), contents);
        // Taken after Kuba's file is spoiled and before the folder is opened again, so any change
        // found later was made by that opening.
        var untouched = new[] { "progress.json", PlayerRoster.FileNameOf(third.Id), "players.json" }.ToDictionary(n => n, n => File.ReadAllBytes(folder.File(n)));

        var again = PlayerRoster.Open(folder.Path);
        // Kuba keeps his place and name, since they come from the list; only his progress starts
        // afresh.
        Assert.Equal(["Gracz 1", "Kuba", "Łucja"], again.Players.Select(p => p.Name));
        Assert.DoesNotContain(true, ClassResults.LevelsDone(again.StoreOf(again.Players[1])));
        Assert.True(ClassResults.LevelsDone(again.StoreOf(again.Players[2]))[1]);
        Assert.Contains(folder.Names(), n => n.StartsWith(PlayerRoster.FileNameOf(second.Id) + suffix, StringComparison.Ordinal));
        foreach (var (name, bytes) in untouched) Assert.Equal(bytes, File.ReadAllBytes(folder.File(name)));
        Assert.Equal(contents, File.ReadAllText(folder.Path + "/" + folder.Names().First(n => n.Contains(suffix, StringComparison.Ordinal))));
    }

    [Fact]
    public void A_damaged_list_is_made_again_from_the_players_own_files()
    {
        using var folder = new ScratchFolder();
        var roster = PlayerRoster.Open(folder.Path);
        roster.Add("Kuba", out _);
        roster.Add("Łucja", out _);
        File.WriteAllText(folder.File("players.json"), "{ broken");

        var again = PlayerRoster.Open(folder.Path);
        // The names can come back only if each added player's own file holds the name as well.
        // Nothing was saved here by hand, so adding a player must already have written it.
        Assert.Equal(["Gracz 1", "Kuba", "Łucja"], again.Players.Select(p => p.Name));
        Assert.Contains(folder.Names(), n => n.StartsWith("players.json.damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_in_place_of_a_player_file_is_not_followed()
    {
        using var folder = new ScratchFolder();
        using var outside = new ScratchFolder();
        var roster = PlayerRoster.Open(folder.Path);
        var kuba = roster.Add("Kuba", out _)!;
        var target = outside.File("secret.txt");
        File.WriteAllText(target, "not the game's");
        // The list still names Kuba, so the next opening goes to this path and meets the link
        // there.
        File.Delete(folder.File(PlayerRoster.FileNameOf(kuba.Id)));
        File.CreateSymbolicLink(folder.File(PlayerRoster.FileNameOf(kuba.Id)), target);

        var again = PlayerRoster.Open(folder.Path);
        var store = again.StoreOf(again.Players[1]);
        store.SetString(SaveData.levelsCompletedKey, "1.");
        // The result of the save is left open on purpose of the check: whatever it returns, the
        // target must keep its text and nothing may appear beside it.
        store.Save();
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal(["secret.txt"], outside.Names());
    }

    [Fact]
    public void Player_asked_on_the_command_line_names_a_fresh_computers_first_player_or_joins_the_list()
    {
        using var folder = new ScratchFolder();
        // In an empty folder the default first player takes the asked name and keeps id 1, so no
        // "Gracz 1" is left in the list.
        var roster = PlayerSession.Start(folder.Path, "Ania", out var problem);
        Assert.Equal("", problem);
        Assert.Equal(["Ania"], roster.Players.Select(p => p.Name));
        Assert.Equal(1, roster.Current.Id);

        // Now that the first player has a name, an unknown one is added and becomes current. A
        // name on the command line also settles who is playing, so the question is not asked.
        roster = PlayerSession.Start(folder.Path, "Bartek", out _);
        Assert.Equal(["Ania", "Bartek"], roster.Players.Select(p => p.Name));
        Assert.Equal("Bartek", roster.Current.Name);
        Assert.False(PlayerSession.AskWhoIsPlaying);

        // Differs from "Ania" only in case, so the existing player is chosen and the list stays at
        // two.
        roster = PlayerSession.Start(folder.Path, "ania", out _);
        Assert.Equal("Ania", roster.Current.Name);
        Assert.Equal(2, roster.Players.Count);
    }
}
