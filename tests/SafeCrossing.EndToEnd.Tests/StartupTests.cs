/*
 * Runs the game as a child process with different command lines and judges each run by its exit
 * code, its printed lines and the files it leaves behind. Each test hands its own data directory
 * to GameProcess.Run, some after planting a progress file there, and then checks the finished run.
 * The window test goes further: it has the game save a picture after a set number of frames and
 * checks sizes and colours in it.
 */
namespace SafeCrossing.EndToEnd.Tests;

/// <summary>The program as a newcomer meets it: the command line, the first scenes, saved progress.</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit builds a new instance for every test case, each InlineData row included, so no case
    /// sees another's progress or log.
    /// </summary>
    private readonly string _data = GameProcess.NewDataDir();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Help_lists_the_options_and_version_prints_one()
    {
        using var help = GameProcess.Run(_data, Patience, "--help");
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--level", "--scene", "--vr", "--data-dir", "--window", "--headless", "--frames", "--screenshot", "--bench", "--msaa" })
        {
            Assert.Contains(help.Output, l => l.Contains(option, StringComparison.Ordinal));
        }
        using var version = GameProcess.Run(_data, Patience, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Contains(version.Output, l => l.Trim().StartsWith("0.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 0 and 11 lie just outside the ten entries that a stored LEVELS_COMPLETED string holds;
    /// 3 is a number, yet must be refused as a sample count.
    /// </summary>
    [Theory]
    [InlineData("--level", "11")]
    [InlineData("--level", "0")]
    [InlineData("--window", "huge")]
    [InlineData("--language", "de")]
    [InlineData("--msaa", "3")]
    public void A_bad_option_value_is_a_clear_error_with_exit_code_two(string option, string value)
    {
        using var game = GameProcess.Run(_data, Patience, option, value);
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.Output, l => l.Contains(option, StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_headless_run_reaches_the_menu_without_an_error_line()
    {
        using var game = GameProcess.Run(_data, Patience, "--headless", "--frames", "10000");
        Assert.Equal(0, game.ExitCode);
        Assert.Empty(game.Errors);
        Assert.Contains(game.Output, l => l.Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.StartsWith("engine ms", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_data, "safecrossing.log")));
    }

    [Fact]
    public void A_garbage_progress_file_is_reported_kept_aside_and_never_fatal()
    {
        // Opens like JSON but does not parse, so the run has to get past a failed read of an
        // existing file.
        File.WriteAllText(Path.Combine(_data, "progress.json"), "{ this is not a progress file");
        using var game = GameProcess.Run(_data, Patience, "--headless", "--frames", "30");
        Assert.Equal(0, game.ExitCode);
        // Single demands exactly one matching line, so a warning printed twice fails too.
        Assert.Single(game.Output, l => l.Contains("warning:", StringComparison.Ordinal) && l.Contains("progress", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_data, "progress.json.damaged-*"));
        // Matched letter for letter, so this text can change only together with the game's own
        // message.
        Assert.Contains(game.Output, l => l.Contains("No data avaiable, creating fresh one", StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_progress_is_read_back_by_a_new_process()
    {
        File.WriteAllText(Path.Combine(_data, "progress.json"), """
            { "version": 1, "strings": { "LEVELS_COMPLETED": "1.1.0.0.0.0.0.0.0.0." }, "integers": { "GAME_COMPLETED": 0 } }
            """);
        using var game = GameProcess.Run(_data, Patience, "--headless", "--frames", "5");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Output, l => l.Contains("Loaded data from file", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_window_shows_the_loader_world_and_then_the_menu()
    {
        var loaderShot = Path.Combine(_data, "loader.png");
        // The block ends the first game before the second starts on the same data directory.
        using (var game = GameProcess.Run(_data, Patience, "--screenshot", loaderShot, "--frames", "10"))
        {
            Assert.Equal(0, game.ExitCode);
            Assert.Empty(game.Errors);
        }
        var loader = Screenshot.Load(loaderShot);
        Assert.Equal((1280, 720), (loader.Width, loader.Height));
        LoaderPicture.AssertShown(loader);

        var menuShot = Path.Combine(_data, "menu.png");
        using (var game = GameProcess.Run(_data, Patience, "--screenshot", menuShot, "--frames", "240"))
        {
            Assert.Equal(0, game.ExitCode);
            Assert.Contains(game.Output, l => l.Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal));
        }
        var menu = Screenshot.Load(menuShot);
        // Rules out a blank or nearly flat picture before the regions are judged.
        Assert.True(menu.DistinctColours() > 12);
        // Regions are x, y, width and height as fractions of the picture: at 1280x720 this one
        // starts at (256, 36) and measures 768 by 144 pixels.
        Assert.True(menu.Fraction(p => p.R > 220 && p.G > 220 && p.B > 220, 0.2f, 0.05f, 0.6f, 0.2f) > 0.3, "the menu's title board at the top");
        // The share is low because thin letters cover little of their box, while the button below
        // nearly fills its own.
        Assert.True(menu.Fraction(p => p.R > 170 && p.G < 90 && p.B < 90, 0.25f, 0.08f, 0.5f, 0.14f) > 0.04, "the red title on it");
        Assert.True(menu.Fraction(p => p.G > 140 && p.R < 90 && p.B < 130, 0.36f, 0.46f, 0.28f, 0.16f) > 0.4, "the green Play button in the middle");
    }
}
