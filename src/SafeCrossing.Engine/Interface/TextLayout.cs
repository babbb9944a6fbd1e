using System.Numerics;
using System.Text;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// A text broken into lines and placed in a rectangle: every visible character with its pen
/// position, and the size of the block. Spaces and line breaks are not listed.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(Font font, float fontSize, IReadOnlyList<PositionedGlyph> glyphs, IReadOnlyList<string> lines, float width, float height, bool brokeWords)
    {
        Font = font;
        FontSize = fontSize;
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
        BrokeWords = brokeWords;
    }

    public Font Font { get; }

    /// <summary>The em size in the element's units.</summary>
    public float FontSize { get; }

    public IReadOnlyList<PositionedGlyph> Glyphs { get; }

    public IReadOnlyList<string> Lines { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; }

    /// <summary>A word was wider than the rectangle and had to be broken between its characters.</summary>
    public bool BrokeWords { get; }

    /// <summary>
    /// Lays a text out in a rectangle; with <paramref name="wordWrap"/> lines break between words to fit its width.
    /// <paramref name="balance"/> evens out the lines of a wrapped paragraph (as many lines as a greedy fill,
    /// but as narrow as they can be), so no short last line is left hanging; <paramref name="keepShortWords"/>
    /// never ends a line with a one-letter word ("i", "w", "a"), which moves to the next line with its neighbour.
    /// </summary>
    public static TextLayout Build(string text, Font font, float fontSize, Rect rect, TextAlignment alignment, bool wordWrap, float lineSpacing,
        bool balance = false, bool keepShortWords = false)
    {
        fontSize = Math.Max(0f, fontSize);
        var maxWidth = wordWrap ? Math.Max(0f, rect.Width) : float.PositiveInfinity;
        var lines = new List<Line>();
        var brokeWords = false;
        foreach (var paragraph in text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
        {
            var words = Words(paragraph.Replace('\t', ' '), keepShortWords);
            var broken = BreakParagraph(words, font, fontSize, maxWidth, out var brokeHere);
            if (balance && wordWrap && broken.Count > 1 && !brokeHere) broken = Balance(words, font, fontSize, maxWidth, broken.Count);
            lines.AddRange(broken);
            brokeWords |= brokeHere;
        }

        var lineHeight = font.LineHeight * fontSize * lineSpacing;
        var blockHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineHeight + (font.Ascender - font.Descender) * fontSize;
        var top = ((int)alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.Y + blockHeight,
        };
        var column = (int)alignment % 3;
        var glyphs = new List<PositionedGlyph>();
        var widest = 0f;
        var texts = new List<string>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            widest = Math.Max(widest, line.Width);
            texts.Add(line.Text.ToString().TrimEnd());
            var x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            var baseline = top - font.Ascender * fontSize - i * lineHeight;
            var pen = 0f;
            foreach (var rune in line.Text.ToString().EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp != ' ') glyphs.Add(new PositionedGlyph(cp, new Vector2(x + pen, baseline), i));
                pen += font.Advance(cp) * fontSize;
            }
        }
        return new TextLayout(font, fontSize, glyphs, texts, widest, blockHeight, brokeWords);
    }

    private sealed class Line
    {
        public StringBuilder Text { get; } = new();

        /// <summary>Width without trailing spaces, which never push a line out of place.</summary>
        public float Width { get; set; }
    }

    private static List<Line> BreakParagraph(List<string> words, Font font, float size, float maxWidth, out bool brokeWords)
    {
        var lines = new List<Line>();
        var line = new Line();
        lines.Add(line);
        var pen = 0f;
        var wrapped = false;
        brokeWords = false;
        void Wrap()
        {
            line = new Line();
            lines.Add(line);
            pen = 0;
            wrapped = true;
        }

        foreach (var word in words)
        {
            var wordWidth = Measure(word, font, size);
            if (word[0] == ' ')
            {
                if (wrapped && line.Text.Length == 0) continue; // a wrapped line does not start with the spaces it broke at
                line.Text.Append(word);
                pen += wordWidth;
                continue;
            }
            if (line.Width > 0 && pen + wordWidth > maxWidth + 0.001f) Wrap();
            if (wordWidth <= maxWidth + 0.001f)
            {
                line.Text.Append(word);
                pen += wordWidth;
                line.Width = pen;
                continue;
            }
            // A word wider than the line breaks between its characters.
            brokeWords = true;
            foreach (var rune in word.EnumerateRunes())
            {
                var w = font.Advance(rune.Value) * size;
                if (line.Width > 0 && pen + w > maxWidth + 0.001f) Wrap();
                line.Text.Append(rune.ToString());
                pen += w;
                line.Width = pen;
            }
        }
        return lines;
    }

    /// <summary>The narrowest breaking that still needs no more than <paramref name="count"/> lines.</summary>
    private static List<Line> Balance(List<string> words, Font font, float size, float maxWidth, int count)
    {
        var low = 0f;
        foreach (var word in words)
        {
            if (word[0] != ' ') low = Math.Max(low, Measure(word, font, size));
        }
        var high = maxWidth;
        var best = BreakParagraph(words, font, size, high, out _);
        for (var i = 0; i < 16 && high - low > 0.5f; i++)
        {
            var mid = (low + high) * 0.5f;
            var trial = BreakParagraph(words, font, size, mid, out var broke);
            if (trial.Count <= count && !broke)
            {
                best = trial;
                high = mid;
            }
            else
            {
                low = mid;
            }
        }
        return best;
    }

    /// <summary>
    /// Alternating runs of spaces and of other characters. With <paramref name="keepShortWords"/> a
    /// one-letter word is joined to the word after it, so a line never breaks after it.
    /// </summary>
    private static List<string> Words(string paragraph, bool keepShortWords)
    {
        var runs = new List<string>();
        var start = 0;
        for (var i = 1; i <= paragraph.Length; i++)
        {
            if (i == paragraph.Length || (paragraph[i] == ' ') != (paragraph[start] == ' '))
            {
                runs.Add(paragraph[start..i]);
                start = i;
            }
        }
        if (!keepShortWords) return runs;
        var words = new List<string>(runs.Count);
        for (var i = 0; i < runs.Count; i++)
        {
            var word = runs[i];
            var last = word;
            while (last[0] != ' ' && IsOneLetter(last) && i + 2 < runs.Count)
            {
                last = runs[i + 2];
                word += runs[i + 1] + last;
                i += 2;
            }
            words.Add(word);
        }
        return words;
    }

    private static bool IsOneLetter(string word) => word.Length == 1 && char.IsLetter(word[0]);

    private static float Measure(string s, Font font, float size)
    {
        var w = 0f;
        foreach (var rune in s.EnumerateRunes()) w += font.Advance(rune.Value) * size;
        return w;
    }
}
