using System.CommandLine;
using System.Globalization;

namespace SafeCrossing.Launch;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var level = new Option<int?>("--level") { Description = "Open level N (1-10) directly." };
        var scene = new Option<string?>("--scene") { Description = "Open any scene by name (content authors, tests)." };
        var vr = new Option<bool>("--vr") { Description = "Start in the headset (stereo) presentation." };
        var language = new Option<string?>("--language") { Description = "Start in 'pl' (the default) or 'en'." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, the log and screenshots (default: the user's data folder)." };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720." };
        var headless = new Option<bool>("--headless") { Description = "Run the engine without a window (with --frames)." };
        var frames = new Option<int?>("--frames") { Description = "Frames to run at a fixed step, then exit (with --headless, --screenshot or --bench)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Draw --frames frames, save the last one to FILE (PNG), exit." };
        var bench = new Option<string?>("--bench") { Description = "Measure frame times of SCENE over --frames frames and print them." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for repeatable runs." };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the one installed with the game)." };
        var msaa = new Option<int?>("--msaa") { Description = "Antialiasing samples per pixel: 0 (off), 2 or 4 (default: off on a software rasteriser, 4 elsewhere)." };

        var root = new RootCommand("SafeCrossing: learn to cross railway level crossings safely.")
        {
            level, scene, vr, language, dataDir, window, headless, frames, screenshot, bench, seed, content, msaa,
        };
        root.SetAction(result =>
        {
            var chosenLevel = result.GetValue(level);
            if (chosenLevel is { } n && (n < 1 || n > 10))
            {
                Console.Error.WriteLine($"--level must be between 1 and 10 (got {n}).");
                return UsageError;
            }
            var (width, height) = (1280, 720);
            if (result.GetValue(window) is { } size && !TryParseSize(size, out width, out height))
            {
                Console.Error.WriteLine($"--window must look like 1280x720 (got '{size}').");
                return UsageError;
            }
            var chosenLanguage = result.GetValue(language);
            if (chosenLanguage is not (null or "pl" or "en"))
            {
                Console.Error.WriteLine($"--language must be pl or en (got '{chosenLanguage}').");
                return UsageError;
            }
            var frameCount = result.GetValue(frames);
            if (frameCount is < 1)
            {
                Console.Error.WriteLine("--frames must be at least 1.");
                return UsageError;
            }
            var isHeadless = result.GetValue(headless);
            var shot = result.GetValue(screenshot);
            if ((isHeadless || shot is not null) && frameCount is null)
            {
                Console.Error.WriteLine("--headless and --screenshot need --frames N.");
                return UsageError;
            }
            if (isHeadless && shot is not null)
            {
                Console.Error.WriteLine("--screenshot needs a window; leave out --headless.");
                return UsageError;
            }
            var samples = result.GetValue(msaa);
            if (samples is not (null or 0 or 2 or 4))
            {
                Console.Error.WriteLine($"--msaa must be 0, 2 or 4 (got {samples}).");
                return UsageError;
            }
            return launch(new LaunchOptions
            {
                Level = chosenLevel,
                Scene = result.GetValue(scene),
                Vr = result.GetValue(vr),
                English = chosenLanguage == "en",
                DataDir = result.GetValue(dataDir),
                WindowWidth = width,
                WindowHeight = height,
                Headless = isHeadless,
                Frames = frameCount,
                Screenshot = shot,
                BenchScene = result.GetValue(bench),
                Seed = result.GetValue(seed),
                ContentDir = result.GetValue(content),
                Msaa = samples,
            });
        });
        return root.Parse(args).Invoke();
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
    }
}
