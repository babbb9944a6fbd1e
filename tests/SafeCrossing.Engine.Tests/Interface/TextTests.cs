/*
 * Checks the shipped fonts, the line breaking and alignment of TextLayout, and the sizes that the
 * Text component works out. Tests with exact numbers use Font.Approximate, whose fixed widths
 * allow lines to be worked out by hand; tests with real fonts check ranges and properties instead.
 * TextLayout.Build is called directly for pure layout, while the Text tests go through a scene
 * because the element's rectangle sets the limits.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Engine.Tests.Interface;

public class TextTests
{
    private const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_have_every_Polish_letter(string file)
    {
        var font = Font.Load(Path.Combine(InterfaceScene.ContentRoot, "fonts", file));

        foreach (var letter in PolishLetters + "—„”")
        {
            Assert.True(font.HasGlyph(letter), $"{file} lacks '{letter}'");
            // Advances are in ems, so the range rules out a glyph without width as well as one
            // that is far too wide.
            Assert.InRange(font.Advance(letter), 0.2f, 1.2f);
        }
        // A private-use code point that the fonts do not cover; it must be reported as missing and
        // not be hidden by a substitute.
        Assert.False(font.HasGlyph(0x10FFFD));
        Assert.InRange(font.Ascender, 0.7f, 1.1f);
        Assert.InRange(font.Descender, -0.4f, -0.1f);
    }

    [Fact]
    public void Texts_without_a_font_use_the_content_font()
    {
        var scene = new InterfaceScene(InterfaceScene.ContentRoot);
        var text = scene.Element("Title", Vector2.Zero, new Vector2(800, 100)).SceneObject.AddComponent<Text>();
        text.Value = "Zażółć gęślą jaźń — Przejazd kolejowy";

        Assert.Equal("fonts/DejaVuSans.ttf", text.ResolvedFont.Name);
        var layout = text.GetLayout();
        // Spaces take up width but produce no glyphs.
        Assert.Equal(text.Value.Count(c => c != ' '), layout.Glyphs.Count);
        Assert.Single(layout.Lines);
    }

    // Approximate metrics: 0.55 em a letter, 0.3 em a space; at size 10 a four-letter word is 22 wide.
    public static TheoryData<string, float, bool, string[]> Wrapping => new()
    {
        { "aaaa bbbb cccc", 100, true, ["aaaa bbbb cccc"] },
        { "aaaa bbbb cccc", 50, true, ["aaaa bbbb", "cccc"] },
        { "aaaa bbbb cccc", 25, true, ["aaaa", "bbbb", "cccc"] },
        { "aaaa   bbbb", 25, true, ["aaaa", "bbbb"] },
        { "aaaaaaaaaa", 25, true, ["aaaa", "aaaa", "aa"] },
        { "one\ntwo\r\n\nfour", 100, true, ["one", "two", "", "four"] },
        { "aaaa bbbb cccc", 25, false, ["aaaa bbbb cccc"] },
        { "", 100, true, [""] },
    };

    /// <summary>
    /// A line is filled until the next word no longer fits: "aaaa bbbb" is 22 + 3 + 22 = 47 and
    /// fits in 50, while a third word would make 72. Spaces at a break are dropped. A word wider
    /// than the line is split, with four letters (22) in a width of 25. An empty text still has one
    /// empty line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Lines_break_between_words_to_fit_the_width(string value, float width, bool wrap, string[] lines)
    {
        var layout = TextLayout.Build(value, Font.Approximate, 10, new Rect(0, 0, width, 100), TextAlignment.TopLeft, wrap, 1);

        Assert.Equal(lines, layout.Lines);
        Assert.Equal(value.Count(c => !char.IsWhiteSpace(c)), layout.Glyphs.Count);
    }

    public static TheoryData<TextAlignment, Vector2> Alignments => new()
    {
        // the first glyph's pen position for "ab" (11 wide, 11.7 high) in a 200x100 rectangle centred on 0
        { TextAlignment.TopLeft, new(-100, 40.7f) },
        { TextAlignment.TopRight, new(89, 40.7f) },
        { TextAlignment.MiddleCenter, new(-5.5f, -3.45f) },
        { TextAlignment.BottomRight, new(89, -47.6f) },
        { TextAlignment.BottomLeft, new(-100, -47.6f) },
    };

    /// <summary>
    /// The pen sits on the baseline, 9.3 below the top of the line: 50 - 9.3 = 40.7 at the top and,
    /// for a block 11.7 high centred on 0, 5.85 - 9.3 = -3.45. Right alignment starts at 100 - 11 =
    /// 89.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignment alignment, Vector2 firstPen)
    {
        var layout = TextLayout.Build("ab", Font.Approximate, 10, new Rect(-100, -50, 200, 100), alignment, true, 1);

        Assert.Equal(firstPen.X, layout.Glyphs[0].Origin.X, 3);
        Assert.Equal(firstPen.Y, layout.Glyphs[0].Origin.Y, 3);
        Assert.Equal(5.5f, layout.Glyphs[1].Origin.X - layout.Glyphs[0].Origin.X, 3);
    }

    /// <summary>
    /// In a width of 50 the text takes two lines. Spacing stretches just the step between lines:
    /// 11.7 + 2 * 11.7 = 35.1 at spacing 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 23.4f)]
    [InlineData(2f, 35.1f)]
    public void The_preferred_height_counts_lines_and_spacing(float spacing, float height)
    {
        var scene = new InterfaceScene();
        var text = scene.Element("Info", Vector2.Zero, new Vector2(50, 10)).SceneObject.AddComponent<Text>();
        text.Font = Font.Approximate;
        text.FontSize = 10;
        text.LineSpacing = spacing;
        text.Value = "aaaa bbbb cccc";

        Assert.Equal(height, text.PreferredHeight, 3);
        // The preferred width is that of the unwrapped text, 12 letters and 2 spaces, even though
        // the element is only 50 wide.
        Assert.Equal(72f, text.PreferredWidth, 3);

        text.Value = "aaaa";
        // A single line has no step to stretch, so its height is 11.7 at either spacing.
        Assert.Equal(11.7f, text.PreferredHeight, 3);
    }

    public static TheoryData<string, float, bool, bool, string[]> EvenAndShortWordBreaks => new()
    {
        // greedy fill leaves a short last line; balanced lines come out even
        { "aaaa bbbb cccc dddd", 80, false, false, ["aaaa bbbb cccc", "dddd"] },
        { "aaaa bbbb cccc dddd", 80, true, false, ["aaaa bbbb", "cccc dddd"] },
        { "aaaa bbbb", 80, true, false, ["aaaa bbbb"] },
        // a one-letter word goes on with the word after it, also two in a row
        { "aaaa bbbb w cccc", 60, false, false, ["aaaa bbbb w", "cccc"] },
        { "aaaa bbbb w cccc", 60, false, true, ["aaaa bbbb", "w cccc"] },
        { "aaaa bbbb i w cccc", 70, false, true, ["aaaa bbbb", "i w cccc"] },
        { "aaaa bbbb a", 50, false, true, ["aaaa bbbb", "a"] },
        { "aaaa bbbb w cccc", 100, false, true, ["aaaa bbbb w cccc"] },
    };

    /// <summary>
    /// "aaaa bbbb w" is 55.5 wide and fits in 60, so plain filling leaves the "w" at the line's
    /// end; with keepShortWords it moves down to "cccc". A one-letter word that ends the text has
    /// nothing to follow it and may stand alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(EvenAndShortWordBreaks))]
    public void Wrapped_lines_can_be_even_and_never_end_with_a_one_letter_word(string value, float width, bool balance, bool keepShortWords, string[] lines)
    {
        var layout = TextLayout.Build(value, Font.Approximate, 10, new Rect(0, 0, width, 100), TextAlignment.TopLeft, true, 1, balance, keepShortWords);

        Assert.Equal(lines, layout.Lines);
        Assert.Equal(value.Count(c => !char.IsWhiteSpace(c)), layout.Glyphs.Count);
    }

    [Theory]
    [InlineData("Gdy światła migają i dzwoni dzwonek, a szlaban opada, stań i czekaj w bezpiecznym miejscu.")]
    [InlineData("Światła zgasły, a szlabany się podnoszą. Teraz spójrz w lewo i w prawo, i przejdź.")]
    public void A_Polish_subtitle_breaks_into_even_lines_with_no_one_letter_word_at_a_line_end(string line)
    {
        var font = Font.Load(Path.Combine(InterfaceScene.ContentRoot, "fonts", "DejaVuSans.ttf"));
        var layout = TextLayout.Build(line, font, 30, new Rect(0, 0, 900, 200), TextAlignment.MiddleCenter, true, 1, balance: true, keepShortWords: true);

        Assert.True(layout.Lines.Count > 1);
        // The last line is left out, since it ends where the text ends and not at a chosen break.
        Assert.All(layout.Lines.Take(layout.Lines.Count - 1), l => Assert.False(l.Split(' ')[^1].Length == 1, $"'{l}' ends with a one-letter word"));
        var widths = layout.Lines.Select(l => l.Sum(c => font.Advance(c)) * 30).ToList();
        // The narrowest line must be more than 60% as wide as the widest, last line included.
        Assert.True(widths.Min() > 0.6f * widths.Max(), $"uneven lines: {string.Join(" | ", layout.Lines)}");
    }

    /// <summary>
    /// An expected size of 120 means the text fits unshrunk; 0 stands for no exact size, just one
    /// that has shrunk to somewhere between 20 and 119.
    /// </summary>
    [Theory]
    [InlineData("Brawo!", false, 120f)]
    [InlineData("Well done!", false, 0f)]
    [InlineData("Świetnie, poziom ukończony!", false, 0f)]
    [InlineData("Spójrz tutaj, aby wrócić do menu", true, 0f)]
    [InlineData("Look here to go back to the menu", true, 0f)]
    public void Best_fit_shrinks_a_text_only_as_far_as_its_rectangle_needs(string value, bool wrap, float expectedSize)
    {
        var scene = new InterfaceScene(InterfaceScene.ContentRoot);
        var text = scene.Element("Sign", Vector2.Zero, new Vector2(610, 150)).SceneObject.AddComponent<Text>();
        text.Font = Font.Load(Path.Combine(InterfaceScene.ContentRoot, "fonts", "DejaVuSans-Bold.ttf"));
        text.FontSize = 120;
        text.WordWrap = wrap;
        text.BestFit = true;
        text.Value = value;

        var layout = text.GetLayout();
        Assert.InRange(layout.Width, 1f, 610f);
        Assert.InRange(layout.Height, 1f, 150f);
        // A long word must make the text smaller, not be split to fit at a larger size.
        Assert.False(layout.BrokeWords);
        if (expectedSize > 0) Assert.Equal(expectedSize, text.FittedFontSize);
        else Assert.InRange(text.FittedFontSize, 20f, 119f);
        // Grown back once the words are short again.
        text.Value = "OK";
        // The size is fitted afresh for the new value, with FontSize as its upper limit.
        Assert.Equal(120f, text.FittedFontSize);
    }

    /// <summary>
    /// Even one line at size 12 is higher than the 5 units available, so nothing fits and the fit
    /// must end at MinFontSize instead of shrinking further.
    /// </summary>
    [Fact]
    public void Best_fit_stops_at_the_smallest_size()
    {
        var scene = new InterfaceScene();
        var text = scene.Element("Tiny", Vector2.Zero, new Vector2(20, 5)).SceneObject.AddComponent<Text>();
        text.Font = Font.Approximate;
        text.FontSize = 40;
        text.MinFontSize = 12;
        text.BestFit = true;
        text.Value = "a long text that cannot fit";

        Assert.Equal(12f, text.FittedFontSize);
    }
}
