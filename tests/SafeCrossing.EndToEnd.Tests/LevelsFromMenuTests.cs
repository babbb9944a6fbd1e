using System.Text.Json;
using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Levels 2, 3 and 4 from the standard menu with real input: Play, the level's button (once to
/// choose it, once to start it), the level played to its end sign by the autoplayer, which then
/// rests on the sign and so leaves for the menu; the menu comes back on the level selection. Opened
/// again, the selection shows the level's gold star. A level whose scene is not written yet is skipped.
/// </summary>
public sealed class LevelsFromMenuTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), OneStep = TimeSpan.FromSeconds(20), Play = TimeSpan.FromMinutes(5);

    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "levels-from-menu-screenshots");
    private readonly string _data = GameProcess.NewDataDir();

    [PlayTheory]
    [InlineData(2, "02.village02")]
    [InlineData(3, "03.przedmiescie01")]
    [InlineData(4, "04.przedmiescia02")]
    public void A_level_started_from_the_level_selection_is_played_to_its_end_and_the_selection_shows_its_star(int number, string scene)
    {
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "scenes", $"{scene}.scene.json")), $"'{scene}' has no scene yet");
        var button = MenuTests.Level(number - 1);
        var star = StarBox(button);

        // The autoplayer waits in the menu for a level to be opened, and plays whatever level is.
        using (var game = GameProcess.StartInWindow(_data, "Scene 'MainMenu' loaded", Loading, "--scene", "MainMenu", "--autoplay", "--seed", "1", "--window", "1280x720"))
        {
            game.Expect("Menu screen Home", OneStep);
            Thread.Sleep(800);
            game.Click(MenuTests.PlayButton, "Menu screen LevelSelect", OneStep);
            Thread.Sleep(600);
            var before = game.Shot(Keep($"level{number}-selection-before"));
            Assert.True(before.Fraction(IsGold, star.X, star.Y, star.W, star.H) < 0.05, $"level {number} has a gold star before it was played");
            X11Input.Click(button.X, button.Y);
            Thread.Sleep(600);
            game.Click(button, $"Scene '{scene}' loaded", Loading);
            game.Expect($"Autoplay: playing '{scene}' in the standard presentation", OneStep);
            game.Expect($"Level {number} completed and stored", Play);
            game.Expect("Track done: the end sign is up", Play);
            var selections = game.Seen("Menu screen LevelSelect");
            game.Expect("Menu screen LevelSelect", Play, before: selections);
            game.WaitForExit(Play);
            Assert.True(game.ExitCode == 0, string.Join('\n', game.Output));
            Assert.Contains(game.Output, l => l.EndsWith($"Autoplay: done: '{scene}' was played to its end sign and left", StringComparison.Ordinal));
            Assert.Empty(game.Errors);
        }
        Assert.Equal("1", StoredProgress.LevelsCompleted(_data).Split('.').ElementAtOrDefault(number - 1));

        // The menu again, on the same computer: the level's button carries its star.
        using (var game = GameProcess.StartInWindow(_data, "Scene 'MainMenu' loaded", Loading, "--seed", "1", "--window", "1280x720"))
        {
            game.Expect("Menu screen Home", OneStep);
            Thread.Sleep(800);
            game.Click(MenuTests.PlayButton, "Menu screen LevelSelect", OneStep);
            Thread.Sleep(1200);
            var after = game.Shot(Keep($"level{number}-selection-after"));
            var gold = after.Fraction(IsGold, star.X, star.Y, star.W, star.H);
            output.WriteLine($"level {number}: {gold:P0} of its star's corner is gold");
            Assert.True(gold > 0.15, $"no gold star on level {number}'s button once it was completed");
            Assert.Empty(game.Errors);
        }
    }

    // The star at the top right corner of a level's button, as a share of the 1280x720 window.
    private static (float X, float Y, float W, float H) StarBox((int X, int Y) button)
    {
        var (x, y) = (button.X + 66, button.Y - 66);
        return ((x - 24) / 1280f, (y - 24) / 720f, 48 / 1280f, 48 / 720f);
    }

    private string Keep(string name)
    {
        Directory.CreateDirectory(_shots);
        return Path.Combine(_shots, name + ".png");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
