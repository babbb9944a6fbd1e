using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The settings screen in the real window, with real input: the ring's fill time and the
/// subtitles' size changed by clicks, the captions by the keyboard, in the standard menu, and by
/// gaze in the headset menu. The changes hold at once (the next ring in the headset menu, the
/// subtitles of a level), come back when that player starts the game again, and are not another
/// player's.
/// </summary>
public sealed class SettingsTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Step = TimeSpan.FromSeconds(20);
    private readonly string _data = GameProcess.NewDataDir();
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "settings-screenshots");

    private const string Defaults = "Settings: sound on, Polish, the ring fills in 2.0 s, subtitles at 100 %, captions on, snap turn off";

    // Places in the 1280 x 720 window (the scene's layout): the Settings button on Home, then the
    // fill time's and the subtitles' "+" and the values beside them.
    private static readonly (int X, int Y) Settings = (425, 560);
    private static readonly (int X, int Y) FillMore = (1190, 147);
    private static readonly (int X, int Y) SizeMore = (1190, 272);

    // The fill time's digit, the subtitle size's first digit and the captions' toggle, as parts of the window.
    private static readonly (float X, float Y, float W, float H)[] ValueRegions = [(0.835f, 0.18f, 0.03f, 0.05f), (0.82f, 0.355f, 0.03f, 0.045f), (0.82f, 0.52f, 0.15f, 0.06f)];

    private static bool CaptionsOff(Screenshot shot) => shot.Fraction(p => p.R < 130 && p.G < 140 && p.B is > 120 and < 160, 0.83f, 0.53f, 0.12f, 0.04f) > 0.4;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Keep(string name) => Path.Combine(_shots, name + ".png");

    [PlayFact]
    public void In_the_standard_menu_clicks_and_keys_change_the_settings_which_hold_in_a_level_and_after_a_restart_for_that_player_only()
    {
        Screenshot before, changed;
        using (var game = GameProcess.StartInWindow(_data, "Menu screen Home", Loading, "--seed", "1", "--player", "Ola"))
        {
            game.Expect(Defaults, Step);
            // The welcome's hand-over to Home, then the settings.
            game.Expect("Menu screen Home", Step, before: 1);
            game.Click(Settings, "Menu screen Settings", Step);
            before = game.Shot(Keep("standard-settings-defaults"));
            game.Click(FillMore, "Setting: the ring fills in 2.5 s", Step);
            game.Click(FillMore, "Setting: the ring fills in 3.0 s", Step);
            foreach (var size in new[] { 125, 150, 175, 200 }) game.Click(SizeMore, $"Setting: subtitles at {size} %", Step);
            // The keyboard: the focus from "how to play?" to the subtitles' "-" and down to the captions.
            foreach (var key in new[] { "Down", "Down", "Right", "Right", "Down" })
            {
                X11Input.Key(key);
                Thread.Sleep(250);
            }
            game.After(() => X11Input.Key("Return"), "Setting: captions off", Step);
            changed = game.Shot(Keep("standard-settings-changed"));
            Assert.Empty(game.Errors);
        }
        // The two values' digits and the captions' toggle changed on the screen; the rest of it did not.
        foreach (var (x, y, w, h) in ValueRegions) Assert.True(MenuTests.Changed(before, changed, x, y, w, h) > 0.05, $"nothing changed at {x}, {y}");
        Assert.True(MenuTests.Changed(before, changed, 0.02f, 0.2f, 0.45f, 0.6f) < 0.01, "the sound and language side changed");
        Assert.True(CaptionsOff(changed), "the captions' toggle is not grey (off)");

        using (var game = GameProcess.StartInWindow(_data, "Menu screen Home", Loading, "--seed", "1", "--player", "Ola"))
        {
            game.Expect("Settings: sound on, Polish, the ring fills in 3.0 s, subtitles at 200 %, captions off, snap turn off", Step);
            game.Expect("Menu screen Home", Step, before: 1);
            game.Click(Settings, "Menu screen Settings", Step);
            var again = game.Shot(Keep("standard-settings-after-restart"));
            // The focus frame stood on the captions' toggle before: only its colour is compared.
            foreach (var (x, y, w, h) in ValueRegions[..2]) Assert.True(MenuTests.Changed(changed, again, x, y, w, h) < 0.02, $"another value after the restart at {x}, {y}");
            Assert.True(CaptionsOff(again), "the captions are on again after the restart");
        }
        using (var other = GameProcess.StartInWindow(_data, "Menu screen Home", Loading, "--seed", "1", "--player", "Jaś"))
        {
            other.Expect(Defaults, Step);
        }

        // In a level: Ola's subtitles twice as large, and her longer ring has not yet used the
        // signal when Jaś's has (the same replay, the same moment).
        var pitch = new Dictionary<string, int>();
        foreach (var (name, frames) in new[] { ("Jaś", "1500"), ("Ola", "1500"), ("Ola", "1700") })
        {
            var shot = Keep($"level-{(name == "Ola" ? "ola" : "jas")}-{frames}");
            using var play = GameProcess.Run(_data, TimeSpan.FromMinutes(4), "--player", name, "--scene", "01.village01", "--autoplay", "--seed", "1",
                "--window", "1920x1080", "--screenshot", shot, "--frames", frames);
            var signal = play.Output.Any(l => l.Contains("Track step 3 of 11 used: 'Signal'", StringComparison.Ordinal));
            if (frames == "1500") Assert.Equal(name == "Jaś", signal);
            if (signal) pitch[name] = SubtitleMeasure.NarratorPitch(Screenshot.Load(shot));
        }
        output.WriteLine($"line pitch: Jaś {pitch["Jaś"]} px, Ola {pitch["Ola"]} px");
        Assert.InRange(pitch["Ola"] / (double)pitch["Jaś"], 1.8, 2.2);
    }

    // The headset menu's signs from the eyes (the scene's layout: the settings' wall 2.6 m away,
    // turned 55 degrees right; each "+" 1.1 m along it), in degrees right and down.
    private static readonly (float Right, float Down) GazeSettings = (-15.5f, 7.6f);
    private static readonly (float Right, float Down) GazeFillMore = (77.9f, -15.8f);
    private static readonly (float Right, float Down) GazeSizeMore = (77.9f, -6.9f);
    private static readonly (float Right, float Down) GazeOptions = (58f, -4f);

    // Seen from there, the fill time's and the subtitle size's values in the left eye.
    private static readonly (float X, float Y, float W, float H)[] HeadsetValueRegions = [(0.335f, 0.31f, 0.018f, 0.035f), (0.325f, 0.435f, 0.035f, 0.035f)];

    [PlayFact]
    public void In_the_headset_menu_the_gaze_changes_the_settings_which_come_back_after_a_restart_for_that_player_only()
    {
        Screenshot changed;
        using (var game = GameProcess.StartInWindow(_data, "Scene 'VRMenu' loaded", Loading, "--seed", "1", "--vr", "--player", "Ola"))
        {
            game.Expect(Defaults, Step);
            Thread.Sleep(1500);
            var head = new HeadGaze(game, Step);
            head.Rest(GazeSettings, "Menu screen Settings");
            head.Turn(GazeOptions);
            Thread.Sleep(800);
            var before = game.Shot(Keep("headset-settings-defaults"));
            // Each rest steps once; the second one waits for the ring's new time.
            head.Rest(GazeFillMore, "Setting: the ring fills in 2.5 s");
            var started = DateTime.UtcNow;
            head.Rest(GazeFillMore, "Setting: the ring fills in 3.0 s");
            output.WriteLine($"the second rest took {(DateTime.UtcNow - started).TotalSeconds:F1} s");
            head.Rest(GazeSizeMore, "Setting: subtitles at 125 %");
            head.Turn(GazeOptions);
            Thread.Sleep(800);
            changed = game.Shot(Keep("headset-settings-changed"));
            foreach (var (x, y, w, h) in HeadsetValueRegions) Assert.True(MenuTests.Changed(before, changed, x, y, w, h) > 0.05, $"the value on the sign at {x}, {y} did not change");
            Assert.Empty(game.Errors);
        }
        using (var game = GameProcess.StartInWindow(_data, "Scene 'VRMenu' loaded", Loading, "--seed", "1", "--vr", "--player", "Ola"))
        {
            game.Expect("Settings: sound on, Polish, the ring fills in 3.0 s, subtitles at 125 %, captions on, snap turn off", Step);
            Thread.Sleep(1500);
            var head = new HeadGaze(game, Step);
            head.Rest(GazeSettings, "Menu screen Settings");
            head.Turn(GazeOptions);
            Thread.Sleep(800);
            var again = game.Shot(Keep("headset-settings-after-restart"));
            foreach (var (x, y, w, h) in HeadsetValueRegions) Assert.True(MenuTests.Changed(changed, again, x, y, w, h) < 0.03, $"the sign at {x}, {y} shows another value after the restart");
        }
        using var other = GameProcess.StartInWindow(_data, "Scene 'VRMenu' loaded", Loading, "--seed", "1", "--vr", "--player", "Jaś");
        other.Expect(Defaults, Step);
    }
}
