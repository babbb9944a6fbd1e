using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Cuts a narrator line into pages of at most two even lines that fit a width, as subtitles are
/// read: a long line is shown a page at a time instead of shrinking into three small lines.
/// </summary>
public static class SubtitlePager
{
    public const int LinesPerPage = 2;

    /// <summary>The pages of a text, each its lines joined by a line break, in reading order.</summary>
    public static List<string> Pages(string text, Font font, float fontSize, float width)
    {
        var pages = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return pages;
        var rect = new Rect(0, 0, width, float.PositiveInfinity);
        // The greedy lines say where pages end; each page is then laid out again on its own, evenly.
        var lines = TextLayout.Build(text, font, fontSize, rect, TextAlignment.TopLeft, true, 1f, keepShortWords: true).Lines;
        for (var i = 0; i < lines.Count; i += LinesPerPage)
        {
            var words = string.Join(' ', lines.Skip(i).Take(LinesPerPage).Select(l => l.Trim()));
            var even = TextLayout.Build(words, font, fontSize, rect, TextAlignment.TopLeft, true, 1f, balance: true, keepShortWords: true).Lines;
            pages.Add(string.Join('\n', even.Select(l => l.Trim())));
        }
        return pages;
    }

    /// <summary>
    /// The page to show when a share of the line (0 to 1) has been spoken: each page lasts as long
    /// as its share of the letters.
    /// </summary>
    public static int PageAt(IReadOnlyList<string> pages, float spoken)
    {
        if (pages.Count <= 1) return 0;
        var total = 0;
        for (var i = 0; i < pages.Count; i++) total += pages[i].Length;
        var reached = 0f;
        for (var i = 0; i < pages.Count; i++)
        {
            reached += pages[i].Length / (float)total;
            if (spoken < reached) return i;
        }
        return pages.Count - 1;
    }
}
