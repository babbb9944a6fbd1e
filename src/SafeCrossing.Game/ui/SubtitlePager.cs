using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Cuts a narrator line into pages of at most two even lines that fit a width, as subtitles are
/// read: a long line is shown a page at a time instead of shrinking into three small lines.
/// </summary>
public static class SubtitlePager
{
    public const int LinesPerPage = 2;

    /// <summary>
    /// The pages of a text, each its lines joined by a line break, in reading order. Whole
    /// sentences share a page while they fit on it; a page ends inside a sentence only when the
    /// sentence alone is longer than a page.
    /// </summary>
    public static List<string> Pages(string text, Font font, float fontSize, float width)
    {
        var pages = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return pages;
        var rect = new Rect(0, 0, width, float.PositiveInfinity);
        IReadOnlyList<string> Lines(string words) =>
            TextLayout.Build(words, font, fontSize, rect, TextAlignment.TopLeft, true, 1f, keepShortWords: true).Lines;

        var page = "";
        foreach (var sentence in Sentences(text))
        {
            var joined = page.Length == 0 ? sentence : page + " " + sentence;
            if (Lines(joined).Count <= LinesPerPage)
            {
                page = joined;
                continue;
            }
            if (page.Length > 0) pages.Add(page);
            page = sentence;
            // A sentence longer than a page: as many full pages as it fills, the rest goes on.
            for (var lines = Lines(page); lines.Count > LinesPerPage; lines = Lines(page))
            {
                pages.Add(string.Join(' ', lines.Take(LinesPerPage).Select(l => l.Trim())));
                page = string.Join(' ', lines.Skip(LinesPerPage).Select(l => l.Trim()));
            }
        }
        if (page.Length > 0) pages.Add(page);
        // Each page laid out on its own, evenly.
        for (var i = 0; i < pages.Count; i++)
        {
            var even = TextLayout.Build(pages[i], font, fontSize, rect, TextAlignment.TopLeft, true, 1f, balance: true, keepShortWords: true).Lines;
            pages[i] = string.Join('\n', even.Select(l => l.Trim()));
        }
        return pages;
    }

    /// <summary>The sentences of a text (a colon ends one too), each with its stop.</summary>
    private static IEnumerable<string> Sentences(string text)
    {
        var words = text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var start = 0;
        for (var i = 0; i < words.Length; i++)
        {
            if (i == words.Length - 1 || words[i][^1] is '.' or '!' or '?' or ':' or '…')
            {
                yield return string.Join(' ', words, start, i - start + 1);
                start = i + 1;
            }
        }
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
