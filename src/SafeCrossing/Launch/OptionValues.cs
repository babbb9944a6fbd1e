/*
 * Each public check except TryParseSize gets the text of one argument through Text, then either
 * returns the accepted value or adds an error to that argument's result and returns null. Null
 * therefore stands for a refused value. Numbers are read in the invariant culture, so a command
 * line means the same whatever the system's language. The path checks use FullPath only to test a
 * path, and hand back the text as it was typed. No state is kept between calls.
 */
using System.CommandLine.Parsing;
using System.Globalization;
using SafeCrossing.Game.App;

namespace SafeCrossing.Launch;

/// <summary>The checks of the command line's values; each bad value gets a message that names its option.</summary>
internal static class OptionValues
{
    /// <summary>
    /// Accepts digits with an optional leading sign, from min to max with both ends included;
    /// spaces and separators are refused.
    /// </summary>
    public static int? WholeNumber(ArgumentResult result, int min, int max)
    {
        var text = Text(result);
        // Parsing as long lets a number too big for int, such as 3000000000, meet the range check
        // first, so the cast cannot wrap.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return (int)value;
        // A min of int.MinValue picks the message that names no range.
        result.AddError(min == int.MinValue
            ? $"{OptionName(result)} must be a whole number (got '{text}')."
            : $"{OptionName(result)} must be a whole number from {min} to {max} (got '{text}').");
        return null;
    }

    /// <summary>A scene name: any text but an empty one (the scene loader refuses names that are no scene).</summary>
    public static string? Name(ArgumentResult result)
    {
        var text = Text(result);
        if (!string.IsNullOrWhiteSpace(text)) return text;
        result.AddError($"{OptionName(result)} needs a scene name (got '{text}').");
        return null;
    }

    public static int? Samples(ArgumentResult result)
    {
        var text = Text(result);
        // Matching the text itself refuses spellings that int.Parse would take, such as "02" or
        // "+2", and leaves the parse nothing to fail on.
        if (text is "0" or "2" or "4") return int.Parse(text, CultureInfo.InvariantCulture);
        result.AddError($"--msaa must be 0, 2 or 4 (got '{text}').");
        return null;
    }

    public static float? FillTime(ArgumentResult result)
    {
        var text = Text(result);
        // Only digits and a decimal point pass: "2.5" is read, while "2,5", "-1" and "1e1" are
        // refused. NaN would fail both comparisons.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            && seconds >= GameSettings.MinSelectionSeconds && seconds <= GameSettings.MaxSelectionSeconds) return seconds;
        result.AddError($"--fill-time must be seconds from {GameSettings.MinSelectionSeconds} to {GameSettings.MaxSelectionSeconds}, such as 2.5 (got '{text}').");
        return null;
    }

    public static string? OnOff(ArgumentResult result)
    {
        var text = Text(result);
        // The match is exact, so "On" is refused; the caller gets the word, not a bool.
        if (text is "on" or "off") return text;
        result.AddError($"{OptionName(result)} must be on or off (got '{text}').");
        return null;
    }

    public static string? Language(ArgumentResult result)
    {
        var text = Text(result);
        if (text is "pl" or "en") return text;
        result.AddError($"--language must be pl or en (got '{text}').");
        return null;
    }

    public static (int Width, int Height)? WindowSize(ArgumentResult result)
    {
        var text = Text(result);
        if (TryParseSize(text, out var width, out var height)) return (width, height);
        result.AddError($"--window must look like 1280x720, from 320x200 to 16384x16384 (got '{text}').");
        return null;
    }

    /// <summary>
    /// The folder need not exist yet; only a path already taken by a file is refused.
    /// </summary>
    public static string? DataFolder(ArgumentResult result)
    {
        var text = Text(result);
        var full = FullPath(text);
        // The null test comes first because the later branches need a usable path.
        if (full is null) result.AddError($"--data-dir needs a folder (got '{text}').");
        else if (File.Exists(full)) result.AddError($"--data-dir must be a folder, and {full} is a file.");
        else return text;
        return null;
    }

    public static string? ContentFolder(ArgumentResult result)
    {
        var text = Text(result);
        var full = FullPath(text);
        if (full is null) result.AddError($"--content needs a folder (got '{text}').");
        else if (!Directory.Exists(Path.Combine(full, "scenes"))) result.AddError($"--content must be a folder with the game's content (scenes/ and the rest); {full} is not.");
        else return text;
        return null;
    }

    public static string? ScreenshotFile(ArgumentResult result)
    {
        var text = Text(result);
        var full = FullPath(text);
        if (full is null) result.AddError($"--screenshot needs a file name (got '{text}').");
        else if (Directory.Exists(full)) result.AddError($"--screenshot needs a file name, and {full} is a folder.");
        else if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) result.AddError($"--screenshot saves a PNG: give a name ending in .png (got '{text}').");
        else return text;
        return null;
    }

    public static string? CsvFile(ArgumentResult result)
    {
        var text = Text(result);
        var full = FullPath(text);
        if (full is null) result.AddError($"--export-results needs a file name (got '{text}').");
        else if (Directory.Exists(full)) result.AddError($"--export-results needs a file name, and {full} is a folder.");
        else if (!full.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) result.AddError($"--export-results writes a CSV: give a name ending in .csv (got '{text}').");
        else return text;
        return null;
    }

    /// <summary>A player's name: the game cleans it; a name with nothing usable in it is refused here.</summary>
    public static string? Player(ArgumentResult result)
    {
        var text = Text(result);
        // Clean serves only as a test here; the name goes on as typed.
        if (SafeCrossing.Game.App.Players.PlayerName.Clean(text) is not null) return text;
        result.AddError($"--player needs a name with a letter or digit in it (got '{(text.Length > 40 ? text[..40] + "..." : text)}').");
        return null;
    }

    /// <summary>
    /// Only a true result makes the sizes usable: "1280x100" returns false yet leaves 1280 and 100
    /// in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // Lower-casing first lets "1280X720" split like "1280x720".
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
    }

    /// <summary>The full path of a non-empty path that the system could use, else null.</summary>
    private static string? FullPath(string text)
    {
        // A null character is ruled out here, before GetFullPath, which throws on one.
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0')) return null;
        try
        {
            // This resolves a relative path against the current directory and does not ask whether
            // anything exists there.
            return Path.GetFullPath(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// The last token counts when there are several, and no token gives an empty text, which the
    /// checks then refuse with their own message.
    /// </summary>
    private static string Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "the option";
}
