/*
 * Checks how a player's settings travel between a KeyValueStore file and the game's static state,
 * which Now() reads back as one tuple. The storage tests work in a scratch folder: PlayerSession
 * picks the player, a GameWorld holds that player's store as its engine's store, and
 * PlayerSettings writes changes to it or applies what it holds. Because the state under test is
 * static, each check follows a Switch, an Apply or a change that should have set it. The last two
 * tests cover the rounding of steps and the gaze-operated settings sign in the headset menu.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Tests.Support;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.App.Players;

/// <summary>
/// Each player's own settings in their own file: defaults for one who never chose, a value this
/// version cannot use kept aside, the command line's values over them for its run, and the
/// settings screen's steps that hold at once.
/// </summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Reads live state, not the store, so it shows what is in force after a Switch or Apply.
    /// SoundIsOff is negated so that true means audible. The order of the six values must match
    /// Defaults and the tuples written out in the tests.
    /// </summary>
    private static (float Fill, int Size, bool Captions, bool Snap, bool SoundOn, GameLanguage Language) Now() =>
        (GameSettings.SelectionSeconds, GameSettings.SubtitleSize, GameSettings.CaptionsOn, GameSettings.SnapTurn, !SoundManager.SoundIsOff, Localization.Language);

    /// <summary>
    /// The fill time is in seconds here, while the store holds whole milliseconds (2f against
    /// 2000). The items are unnamed, which is why a test below changes Item1 for the fill time and
    /// Item2 for the subtitle size.
    /// </summary>
    private static readonly (float, int, bool, bool, bool, GameLanguage) Defaults = (2f, 100, true, false, true, GameLanguage.Polish);

    [Fact]
    public void A_player_who_never_chose_starts_with_the_defaults_and_each_player_gets_their_own_back_after_a_restart()
    {
        using var folder = new ScratchFolder();
        // The inner block disposes this world before the loop below opens new ones on the same
        // folder, so what Ola gets back can only come from her file.
        using (var world = new GameWorld())
        {
            var roster = PlayerSession.Start(folder.Path, null, out _);
            world.Engine.UseStore(roster.StoreOf(roster.Current));
            world.Start(e => new Engine.Objects.SceneObject(e, "Sound").AddComponent<SoundManager>());
            PlayerSession.Switch(roster.Current);
            Assert.Equal(Defaults, Now());

            var ola = roster.Add("Ola", out _)!;
            PlayerSession.Switch(ola);
            // Switch has also exchanged the engine's store, so world.Engine.Store is Ola's from
            // here on and these changes land in her file.
            Assert.True(PlayerSettings.ChangeFillTime(world.Engine.Store, 3.5f));
            Assert.True(PlayerSettings.ChangeSubtitleSize(world.Engine.Store, 175));
            Assert.True(PlayerSettings.ChangeCaptions(world.Engine.Store, false));
            Assert.True(PlayerSettings.ChangeSnapTurn(world.Engine.Store, true));
            SoundManager.Instance!.SoundMuted = true;
            PlayerSettings.RememberSound(world.Engine.Store, on: false);
            PlayerSettings.RememberLanguage(world.Engine.Store, GameLanguage.English);

            // Nothing of Ola's stays with the first player.
            PlayerSession.Switch(roster.Players[0]);
            Assert.Equal(Defaults, Now());
        }

        // A new start of the game, as Ola and then as the first player.
        foreach (var (name, expected) in new[] { ("Ola", (3.5f, 175, false, true, false, GameLanguage.English)), ("Gracz 1", Defaults) })
        {
            using var world = new GameWorld();
            var roster = PlayerSession.Start(folder.Path, name, out _);
            world.Engine.UseStore(roster.StoreOf(roster.Current));
            world.Start(e => new Engine.Objects.SceneObject(e, "Sound").AddComponent<SoundManager>());
            // No Switch happens in this run, so the stored values have to be applied explicitly,
            // after the SoundManager exists.
            PlayerSettings.Apply(world.Engine.Store);
            Assert.Equal(expected, Now());
        }
    }

    /// <summary>
    /// With a text given, the number is ignored; with null, the number is stored as an integer. The
    /// cases cover numbers that are refused (500, 900, 7, -1), text where a number belongs ("fast",
    /// "yes") and, for the language, an unknown code and a number in place of text. The last
    /// argument is the value as GetString returns it afterwards.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.FillTimeKey, null, 500, "500")]
    [InlineData(PlayerSettings.FillTimeKey, "fast", 0, "fast")]
    [InlineData(PlayerSettings.SubtitleSizeKey, null, 900, "900")]
    [InlineData(PlayerSettings.CaptionsKey, null, 7, "7")]
    [InlineData(PlayerSettings.SnapTurnKey, "yes", 0, "yes")]
    [InlineData(PlayerSettings.SoundKey, null, -1, "-1")]
    [InlineData(PlayerSettings.LanguageKey, "de", 0, "de")]
    [InlineData(PlayerSettings.LanguageKey, null, 1, "1")]
    public void A_stored_value_this_version_cannot_use_is_kept_aside_and_the_default_holds(string key, string? text, int number, string kept)
    {
        using var folder = new ScratchFolder();
        using var log = LogCapture.Start();
        var path = folder.File("progress.json");
        var written = new KeyValueStore(path);
        if (text is not null) written.SetString(key, text);
        else written.SetInt(key, number);
        // A good value beside it stays as it is.
        var other = key == PlayerSettings.SubtitleSizeKey ? PlayerSettings.FillTimeKey : PlayerSettings.SubtitleSizeKey;
        // Only a bad subtitle size is paired with a good fill time; every other key is paired with
        // a good subtitle size. 3000 is in milliseconds and must come back as 3f.
        written.SetInt(other, other == PlayerSettings.FillTimeKey ? 3000 : 150);
        written.SetString(SaveData.levelsCompletedKey, "1.");
        Assert.True(written.Save());

        using var world = new GameWorld(new KeyValueStore(path));
        world.Start(e => new Engine.Objects.SceneObject(e, "Sound").AddComponent<SoundManager>());
        PlayerSettings.Apply(world.Engine.Store);

        // The good neighbour is the one departure from the defaults: a bad fill time gives 2f and
        // 150, a bad subtitle size gives 3f and 100.
        Assert.Equal(Defaults with { Item1 = other == PlayerSettings.FillTimeKey ? 3f : 2f, Item2 = other == PlayerSettings.SubtitleSizeKey ? 150 : 100 }, Now());
        // On the disk at once: the value under a name of its own, the progress untouched.
        var again = new KeyValueStore(path);
        Assert.False(again.HasKey(key));
        // Single both proves that one copy was set aside and yields its name for the checks that
        // follow.
        var aside = Assert.Single(AsideKeys(again, key));
        Assert.Equal(kept, again.GetString(aside));
        Assert.Equal("1.", again.GetString(SaveData.levelsCompletedKey));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal) && e.Message.Contains(aside, StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries each second of the two minutes in local time: at 14:05 it probes 14:05:00 to 14:05:59,
    /// then 14:04:00 to 14:04:59, so a value set aside at 14:04:59 is still found after the minute
    /// turns.
    /// </summary>
    private static IEnumerable<string> AsideKeys(KeyValueStore store, string key)
    {
        // The store lists no keys; the stamp is of this minute or the one before.
        foreach (var when in new[] { DateTime.Now, DateTime.Now.AddMinutes(-1) })
        {
            for (var s = 0; s < 60; s++)
            {
                var name = key + KeyValueStore.DamagedSuffix + when.ToString("yyyyMMdd-HHmm", System.Globalization.CultureInfo.InvariantCulture) + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                if (store.HasKey(name)) yield return name;
            }
        }
    }

    [Fact]
    public void The_command_lines_values_hold_over_every_players_own_for_the_run_until_the_screen_changes_one()
    {
        using var folder = new ScratchFolder();
        using var world = new GameWorld();
        var roster = PlayerSession.Start(folder.Path, null, out _);
        var ola = roster.Add("Ola", out _)!;
        var olaStore = roster.StoreOf(ola);
        // Ola's fill time, size, captions and language all differ from the command line's values
        // below, so an override that failed to hold would show. The first player has nothing
        // stored.
        olaStore.SetInt(PlayerSettings.FillTimeKey, 1500);
        olaStore.SetInt(PlayerSettings.SubtitleSizeKey, 125);
        olaStore.SetInt(PlayerSettings.CaptionsKey, 1);
        olaStore.SetString(PlayerSettings.LanguageKey, "en");
        // Saved to disk because the end of the test opens her file afresh and expects the 125 in
        // it.
        Assert.True(olaStore.Save());
        StartupRequest.FillTime = 4f;
        StartupRequest.SubtitleSize = 200;
        StartupRequest.Captions = false;
        StartupRequest.SnapTurn = true;
        StartupRequest.Language = GameLanguage.Polish;
        world.Engine.UseStore(roster.StoreOf(roster.Current));
        world.Start(e => new Engine.Objects.SceneObject(e, "Sound").AddComponent<SoundManager>());

        foreach (var player in new[] { roster.Players[0], ola })
        {
            PlayerSession.Switch(player);
            Assert.Equal((4f, 200, false, true, true, GameLanguage.Polish), Now());
        }

        // Ola steps the ring down on the screen: that is hers from now on, the other options still hold.
        Assert.True(PlayerSettings.ChangeFillTime(world.Engine.Store, 3.5f));
        // The change went through the engine's store, which is Ola's after the last Switch, and
        // 3.5 s is kept as 3500.
        Assert.Equal(3500, olaStore.GetInt(PlayerSettings.FillTimeKey));
        PlayerSession.Switch(roster.Players[0]);
        // Changing the fill time on the screen ends the command line's 4 s for everybody in this
        // run. The first player has no fill time stored and so falls back to the default 2 s,
        // while the other four overrides remain.
        Assert.Equal((2f, 200, false, true, true, GameLanguage.Polish), Now());
        PlayerSession.Switch(ola);
        Assert.Equal((3.5f, 200, false, true, true, GameLanguage.Polish), Now());
        // The command line's values were never written into anyone's file.
        Assert.Equal(125, new KeyValueStore(olaStore.FilePath!).GetInt(PlayerSettings.SubtitleSizeKey));
        Assert.False(new KeyValueStore(roster.StoreOf(roster.Players[0]).FilePath!).HasKey(PlayerSettings.SubtitleSizeKey));
    }

    /// <summary>
    /// A step goes to the next multiple in the given direction instead of adding the full amount:
    /// 2.3 up gives 2.5, not 2.8, and 110 up in steps of 25 gives 125. At either end of the range
    /// the value stays put.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 2.5f)]
    [InlineData(2f, -1, 1.5f)]
    [InlineData(2.3f, 1, 2.5f)]   // from the command line, between the steps
    [InlineData(2.3f, -1, 2f)]
    [InlineData(4f, 1, 4f)]
    [InlineData(1f, -1, 1f)]
    [InlineData(100f, -1, 100f, 25f, 100f, 200f)]
    [InlineData(110f, 1, 125f, 25f, 100f, 200f)]
    [InlineData(200f, 1, 200f, 25f, 100f, 200f)]
    public void The_screens_steps_stay_in_range_and_land_on_a_step(float from, int direction, float expected, float step = 0.5f, float min = 1f, float max = 4f)
    {
        Assert.Equal(expected, GameSettings.Stepped(from, step, direction, min, max), 3);
    }

    [Fact]
    public void In_the_headset_menu_a_sign_steps_the_ring_and_the_next_ring_fills_in_the_new_time()
    {
        using var world = GameWorld.WithGameContent();
        world.StartThroughLoader(TagManager.SCENE_NAME_VR_MENU, headset: true);
        // The scene name alone is not enough, since the menu controller may appear later; the wait
        // gives up after 600 frames.
        world.StepUntil(() => world.SceneName == TagManager.SCENE_NAME_VR_MENU && ApplicationController.Instance!.GetMenuController() is not null, 600);
        world.Step(5);
        var menu = ApplicationController.Instance!.GetMenuController()!;
        menu.ShowScreen(MenuController.Screen.Settings);
        world.Step(2);
        var more = world.Engine.Scenes.ActiveScene.Find("Menu/Options/FillTimeMore")!;
        var value = world.Engine.Scenes.ActiveScene.Find("Menu/Options/FillTimeValue/Canvas/Words")!.GetComponent<Engine.Interface.Text>()!;
        Assert.Equal("2 s", value.Value);
        var head = CameraCache.Main!.Transform;

        // Looks up and away for ten frames first, so that the rest on the sign begins anew, then
        // returns the number of frames until the fill time changes, waiting at most 400.
        int RestOnMore()
        {
            head.LookAt(head.Position + System.Numerics.Vector3.UnitY * 5 + head.Forward);
            world.Step(10);
            head.LookAt(more.Transform.Position);
            var before = GameSettings.SelectionSeconds;
            return world.StepUntil(() => GameSettings.SelectionSeconds != before, 400);
        }

        // Two seconds the first time, and the value shown and kept at once.
        Assert.InRange(RestOnMore(), 118, 126);
        // At 60 frames a second the 2 s ring takes about 120 frames, hence the range of 118 to
        // 126.
        Assert.Equal(2.5f, GameSettings.SelectionSeconds);
        // The setting changes within the frame that fills the ring; one more frame lets the label
        // catch up before its text is read.
        world.Step();
        Assert.Equal("2,5 s", value.Value);
        Assert.Equal(2500, world.Engine.Store.GetInt(PlayerSettings.FillTimeKey));
        // The next rest on the same sign takes the new time.
        Assert.InRange(RestOnMore(), 148, 156);
        // This rest was timed with the 2.5 s set by the first one: about 150 frames, within 148 to
        // 156.
        Assert.Equal(3f, GameSettings.SelectionSeconds);
    }
}
