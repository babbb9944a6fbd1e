/*
 * Turns the argument array into a LaunchOptions and passes it to a launch callback, whose return
 * value becomes the exit code. Checking happens in two stages: each option's own parser judges its
 * value while the line is parsed, and the root action then judges how the options combine, so the
 * callback is reached only when both have passed. Either stage writes a single line to the same
 * error writer and returns the same code. Requests for help or the version are answered by their
 * own actions and never reach the callback.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using SafeCrossing.Game.App;

namespace SafeCrossing.Launch;

/// <summary>
/// The program's options, parsed with System.CommandLine. Every bad value or combination is a
/// usage error: one line on standard error and exit code 2, before anything starts.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Differs from the 1 that GameLauncher returns when start-up fails, so a script can tell a
    /// mistyped command from a run that went wrong.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>Past a few days of frames at 60 a second a count is a mistake, and it keeps frame arithmetic far from overflow.</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>
    /// The callback runs synchronously inside the final Invoke, at most once; on a usage error it
    /// is not called at all.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter? errors = null)
    {
        // Looked up at call time, so a writer installed with Console.SetError before this call is
        // the one used.
        errors ??= Console.Error;
        // The nullable type makes an omitted option read as null instead of 0, and the launcher
        // relies on that to know whether a level was asked for.
        var level = new Option<int?>("--level") { Description = "Open level N (1-10) directly.", CustomParser = r => OptionValues.WholeNumber(r, 1, 10) };
        var scene = new Option<string?>("--scene") { Description = "Open any scene by name (content authors, tests).", CustomParser = OptionValues.Name };
        var vr = new Option<bool>("--vr") { Description = "Start in the headset (stereo) presentation." };
        var language = new Option<string?>("--language") { Description = "Start in 'pl' (the default) or 'en'.", CustomParser = OptionValues.Language };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, the log and screenshots (default: the user's data folder).", CustomParser = OptionValues.DataFolder };
        var window = new Option<(int Width, int Height)?>("--window") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720.", CustomParser = OptionValues.WindowSize };
        var headless = new Option<bool>("--headless") { Description = "Run the engine without a window (with --frames)." };
        // At 60 frames a second the upper bound is about 19 days, and it is far below the int
        // limit of some 2.1 billion.
        var frames = new Option<int?>("--frames") { Description = "Frames to run at a fixed step, then exit (with --headless, --screenshot or --bench).", CustomParser = r => OptionValues.WholeNumber(r, 1, MaxFrames) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw --frames frames, save the last one to FILE (PNG), exit.", CustomParser = OptionValues.ScreenshotFile };
        var bench = new Option<string?>("--bench") { Description = "Measure frame times of SCENE over --frames frames and print them.", CustomParser = OptionValues.Name };
        // The whole int range is allowed, so zero and negative seeds are valid and only null means
        // that no seed was given.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for repeatable runs.", CustomParser = r => OptionValues.WholeNumber(r, int.MinValue, int.MaxValue) };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the one installed with the game).", CustomParser = OptionValues.ContentFolder };
        var msaa = new Option<int?>("--msaa") { Description = "Antialiasing samples per pixel: 0 (off), 2 or 4 (default: off on a software rasteriser, 4 elsewhere).", CustomParser = OptionValues.Samples };
        var showPaths = new Option<bool>("--show-paths") { Description = "Draw every path of the scene over the world (content authors)." };
        // The ZeroOrOne arity lets the option stand alone. A bare --autoplay then has a result but
        // no value, which is why its presence is tested separately from its value below.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Play the level to its end sign by itself, answering every question safely, then leave it (exit 0 only if the end sign was reached); 'careless' first tries each unsafe answer and skips a look once.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // Writing 'safe' gives the same run as a bare --autoplay, because only 'careless' is
        // compared later; any other word is a parse error.
        autoplay.AcceptOnlyFromAmong("safe", "careless");
        var player = new Option<string?>("--player") { Description = "Play as NAME (added to the players when new).", CustomParser = OptionValues.Player };
        var export = new Option<string?>("--export-results") { Description = "Write every player's results to FILE.csv (for a spreadsheet) and exit.", CustomParser = OptionValues.CsvFile };
        var fillTime = new Option<float?>("--fill-time") { Description = "Seconds the ring takes to fill, 1 to 4 (default 2).", CustomParser = OptionValues.FillTime };
        // The limits come from GameSettings; changing them there moves the accepted range but not
        // the figures in this description.
        var subtitleSize = new Option<int?>("--subtitle-size") { Description = "Subtitle size in percent, 100 to 200 (default 100).", CustomParser = r => OptionValues.WholeNumber(r, GameSettings.MinSubtitleSize, GameSettings.MaxSubtitleSize) };
        var captions = new Option<string?>("--captions") { Description = "Name the sounds that matter in the subtitles: on (the default) or off.", CustomParser = OptionValues.OnOff };
        var snapTurn = new Option<string?>("--snap-turn") { Description = "In the headset view the keys and the stick turn in 30-degree steps: on or off (the default).", CustomParser = OptionValues.OnOff };

        // An option is recognised only if it is listed here, so a new one must be both declared
        // above and added to this list.
        var root = new RootCommand("SafeCrossing: learn to cross railway level crossings safely.")
        {
            level, scene, vr, language, dataDir, window, headless, frames, screenshot, bench, seed, content, showPaths, msaa, autoplay,
            fillTime, subtitleSize, captions, snapTurn, player, export,
        };
        root.SetAction(result =>
        {
            var frameCount = result.GetValue(frames);
            var isHeadless = result.GetValue(headless);
            var shot = result.GetValue(screenshot);
            // Tests presence, because a bare --autoplay carries no value to look at.
            var autoplaying = result.GetResult(autoplay) is not null;
            // The first rule that matches gives the message. "--level 2 --bench X" stops at the
            // first, having two of the three. "--headless --level 2" stops at the third for want
            // of --frames, but adding --autoplay lets it through, since the autoplayer can end the
            // run itself.
            var problem =
                new Option[] { level, scene, bench }.Count(o => result.GetResult(o) is not null) > 1 ? "give only one of --level, --scene and --bench: each names the first scene."
                : autoplaying && new Option[] { level, scene, bench }.All(o => result.GetResult(o) is null) ? "--autoplay needs the level to play: give --level N, --scene NAME or --bench SCENE."
                : ((isHeadless && !autoplaying) || shot is not null) && frameCount is null ? "--headless and --screenshot need --frames N."
                : isHeadless && shot is not null ? "--screenshot needs a window; leave out --headless."
                : null;
            if (problem is not null)
            {
                errors.WriteLine(problem);
                return UsageError;
            }
            var size = result.GetValue(window) ?? (1280, 720);
            // English and LanguageGiven are separate so that "--language pl" (false, true) differs
            // from no option at all (false, false); only the former overrides a player's own
            // language.
            return launch(new LaunchOptions
            {
                Level = result.GetValue(level),
                Scene = result.GetValue(scene),
                Vr = result.GetValue(vr),
                English = result.GetValue(language) == "en",
                LanguageGiven = result.GetValue(language) is not null,
                DataDir = result.GetValue(dataDir),
                WindowWidth = size.Width,
                WindowHeight = size.Height,
                Headless = isHeadless,
                Frames = frameCount,
                Screenshot = shot,
                BenchScene = result.GetValue(bench),
                Seed = result.GetValue(seed),
                ContentDir = result.GetValue(content),
                ShowPaths = result.GetValue(showPaths),
                Msaa = result.GetValue(msaa),
                Autoplay = autoplaying,
                AutoplayCareless = result.GetValue(autoplay) == "careless",
                Player = result.GetValue(player),
                ExportResults = result.GetValue(export),
                FillTime = result.GetValue(fillTime),
                SubtitleSize = result.GetValue(subtitleSize),
                Captions = OnOff(result.GetValue(captions)),
                SnapTurn = OnOff(result.GetValue(snapTurn)),
            });
        });

        // An argument is what it says: "@name" is not a file to read more arguments from.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // --help and --version answer whatever else is on the line; everything else must parse.
        if (parsed.Errors.Count > 0 && (parsed.Action is null or ParseErrorAction || parsed.Action == root.Action))
        {
            // Only the first error is shown, flattened, to keep the promise of one line.
            errors.WriteLine(OneLine(parsed.Errors[0].Message));
            return UsageError;
        }
        // Returns what the chosen action returned: the callback's code, or UsageError from the
        // combination check.
        return parsed.Invoke(new InvocationConfiguration { Error = errors });
    }

    public static bool TryParseSize(string text, out int width, out int height) => OptionValues.TryParseSize(text, out width, out height);

    /// <summary>
    /// Keeps three states: null when the option was not given, true for "on", false for other text.
    /// Words besides on and off therefore have to be refused before they get here.
    /// </summary>
    private static bool? OnOff(string? value) => value is null ? null : value == "on";

    /// <summary>
    /// Splits at every line break and joins the trimmed, non-empty pieces with a space: "Bad
    /// value.\r\n  Use 1." becomes "Bad value. Use 1."
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
