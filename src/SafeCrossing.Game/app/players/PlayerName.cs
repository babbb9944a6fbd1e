using System.Globalization;
using System.Text;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// What a typed name may be: letters (Polish ones too), digits, spaces and a few marks, at most
/// <see cref="MaxLength"/> characters. A name is only ever shown and written inside files, never
/// used in a path, so this is about a readable board, not about safety of the disk.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>More than any name needs; a longer input is cut before any work is done on it.</summary>
    private const int MaxInput = 256;

    /// <summary>The name as it will be kept, or null when nothing usable is left.</summary>
    public static string? Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return null;
        var text = typed.Length > MaxInput ? typed[..MaxInput] : typed;
        var kept = new StringBuilder(MaxLength);
        var lastWasSpace = true;
        var elements = StringInfo.GetTextElementEnumerator(text);
        var count = 0;
        while (elements.MoveNext() && count < MaxLength)
        {
            var element = (string)elements.Current;
            var c = element[0];
            if (char.IsWhiteSpace(c))
            {
                if (lastWasSpace) continue;
                kept.Append(' ');
                lastWasSpace = true;
                count++;
                continue;
            }
            element = Composed(element);
            if (!Allowed(element)) continue;
            kept.Append(element);
            lastWasSpace = false;
            count++;
        }
        var name = kept.ToString().Trim();
        return name.Length == 0 ? null : name;
    }

    private static bool Allowed(string element)
    {
        foreach (var rune in element.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            var ok = category switch
            {
                UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber => true,
                _ => rune.Value is '-' or '\'' or '.',
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A letter typed as a base and a combining mark (as some systems pass command lines) as the
    /// one character the fonts draw; the game runs without the system's normalisation tables, so
    /// the Polish letters are composed here and other marks are left off their letter.
    /// </summary>
    private static string Composed(string element)
    {
        if (element.Length < 2) return element;
        var composed = (element[0], element[1]) switch
        {
            ('a', '\u0328') => "ą", ('A', '\u0328') => "Ą", ('e', '\u0328') => "ę", ('E', '\u0328') => "Ę",
            ('c', '\u0301') => "ć", ('C', '\u0301') => "Ć", ('n', '\u0301') => "ń", ('N', '\u0301') => "Ń",
            ('o', '\u0301') => "ó", ('O', '\u0301') => "Ó", ('s', '\u0301') => "ś", ('S', '\u0301') => "Ś",
            ('z', '\u0301') => "ź", ('Z', '\u0301') => "Ź", ('z', '\u0307') => "ż", ('Z', '\u0307') => "Ż",
            _ => null,
        };
        if (composed is not null) return composed;
        var rest = element.Substring(0, char.IsSurrogate(element[0]) ? 2 : 1);
        return rest;
    }

    /// <summary>Two names that a teacher would take for the same pupil.</summary>
    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
