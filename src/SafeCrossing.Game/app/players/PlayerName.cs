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
        text = text.Normalize(NormalizationForm.FormC);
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
                    or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.DecimalDigitNumber
                    or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark => true,
                _ => rune.Value is '-' or '\'' or '.',
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Two names that a teacher would take for the same pupil.</summary>
    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
