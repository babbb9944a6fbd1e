using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>The command line in the program's own process: what it hands to the launcher, and what it refuses.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets its own folder and
    /// cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Several rows sit one step past a value accepted in the good-values test: 100000001 frames
    /// against 100000000, level 11 against 10, subtitle size 201 against 200. Seed 2147483648 is
    /// one more than an `int` holds, and `2,5` keeps a decimal comma from being read as 2.5 or 25.
    /// </summary>
    [Theory]
    [InlineData("--frames", "2147483647")]
    [InlineData("--frames", "100000001")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "")]
    [InlineData("--level", "11")]
    [InlineData("--level", "x")]
    [InlineData("--level", "99999999999")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--window", "huge")]
    [InlineData("--window", "")]
    [InlineData("--window", "100x100")]
    [InlineData("--language", "")]
    [InlineData("--language", "de")]
    [InlineData("--scene", "")]
    [InlineData("--scene", "  ")]
    [InlineData("--bench", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--content", "")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--fill-time", "0.5")]
    [InlineData("--fill-time", "4.5")]
    [InlineData("--fill-time", "2,5")]
    [InlineData("--fill-time", "NaN")]
    [InlineData("--subtitle-size", "99")]
    [InlineData("--subtitle-size", "201")]
    [InlineData("--captions", "yes")]
    [InlineData("--snap-turn", "")]
    public void A_bad_value_is_a_one_line_usage_error_naming_its_option(string option, string value)
    {
        var (code, launched, message) = Run(option, value);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(launched);
        Assert.Contains(option, message);
        // Empty entries are dropped so that the line break ending the message does not count as a
        // second line.
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Paths_that_name_the_wrong_kind_of_thing_are_usage_errors()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // The last element is written `new[]` to give the outer array its type, as bare collection
        // expressions have none. Its `--frames 3` matters too: `--headless` alone is already
        // refused, so without a frame count the case would not show that a screenshot is what
        // clashes with it.
        foreach (var args in new[] { ["--data-dir", file], ["--content", _dir], ["--screenshot", _dir, "--frames", "3"], new[] { "--screenshot", Path.Combine(_dir, "x.png"), "--frames", "3", "--headless" } })
        {
            var (code, launched, message) = Run(args);
            // The arguments go into the failure text because a loop, unlike theory rows, does not
            // say which case failed.
            Assert.True(code == CommandLine.UsageError && !launched, $"{string.Join(' ', args)} was accepted");
            Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    /// <summary>
    /// The option's name is not checked in the message here, since the fault may lie between two
    /// options or in one that is absent. `--autoplay --headless` fails for want of a scene: the
    /// same pair with `--scene Practice` is accepted below.
    /// </summary>
    [Theory]
    [InlineData("--level", "3", "--scene", "Practice")]
    [InlineData("--bench", "Practice", "--scene", "Sandbox")]
    [InlineData("--headless")]
    [InlineData("--unknown")]
    [InlineData("--vr", "maybe")]
    [InlineData("--level", "1", "--level", "2")]
    [InlineData("--autoplay")]
    [InlineData("--autoplay", "--headless")]
    public void Bad_combinations_and_unknown_words_are_usage_errors(params string[] args)
    {
        var (code, launched, message) = Run(args);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(launched);
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Good_values_reach_the_launcher_as_given()
    {
        LaunchOptions? got = null;
        var errors = new StringWriter();
        // The callback's 7 must come back as the exit code, which a fixed 0 for success would not
        // satisfy. The values also cover a capital X in the window size and a seed that starts
        // with a dash like an option.
        var code = CommandLine.Run(
            ["--level", "10", "--vr", "--language", "en", "--data-dir", _dir, "--window", "1920X1080", "--headless", "--frames", "100000000", "--seed", "-3", "--content", Content,
             "--fill-time", "3.5", "--subtitle-size", "200", "--captions", "off", "--snap-turn", "on"],
            o =>
            {
                got = o;
                return 7;
            },
            errors);
        Assert.Equal(7, code);
        Assert.Equal("", errors.ToString());
        // Compares whole values, so an option that also changed a property not listed here would
        // fail the test.
        Assert.Equal(
            new LaunchOptions
            {
                Level = 10, Vr = true, English = true, LanguageGiven = true, DataDir = _dir, WindowWidth = 1920, WindowHeight = 1080, Headless = true, Frames = 100_000_000, Seed = -3, ContentDir = Content,
                FillTime = 3.5f, SubtitleSize = 200, Captions = false, SnapTurn = true,
            },
            got);
    }

    [Fact]
    public void An_at_sign_is_taken_as_written_not_as_a_file_of_more_arguments()
    {
        var file = Path.Combine(_dir, "more-arguments");
        // The contents are valid arguments on purpose: were the file expanded, level 3 would
        // launch and the refusal below would fail.
        File.WriteAllText(file, "--level 3");
        var (code, launched, _) = Run("@" + file);
        Assert.Equal((CommandLine.UsageError, false), (code, launched));

        LaunchOptions? got = null;
        // As an option's value the same text is accepted and keeps its at sign; the null level
        // shows that the file was not read.
        Assert.Equal(0, CommandLine.Run(["--data-dir", "@" + file], o =>
        {
            got = o;
            return 0;
        }, new StringWriter()));
        Assert.Equal("@" + file, got?.DataDir);
        Assert.Null(got?.Level);
    }

    [Fact]
    public void A_headless_autoplay_run_needs_no_frame_count()
    {
        LaunchOptions? got = null;
        var code = CommandLine.Run(["--headless", "--autoplay", "--scene", "Practice"], o =>
        {
            got = o;
            return 0;
        }, new StringWriter());
        Assert.Equal(0, code);
        // `Frames` is left out of the expected value, so it must keep its default instead of being
        // filled in for the run.
        Assert.Equal(new LaunchOptions { Scene = "Practice", Headless = true, Autoplay = true }, got);
    }

    /// <summary>
    /// Runs a command line with a launcher that only notes it was called. `Launched` is separate
    /// from the code so that a test can tell a refusal before launch from a code returned after it.
    /// </summary>
    private static (int Code, bool Launched, string Message) Run(params string[] args)
    {
        var launched = false;
        var errors = new StringWriter();
        var code = CommandLine.Run(args, _ =>
        {
            launched = true;
            return 0;
        }, errors);
        return (code, launched, errors.ToString());
    }
}
