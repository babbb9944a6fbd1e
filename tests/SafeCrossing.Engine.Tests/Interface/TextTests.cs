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
            Assert.InRange(font.Advance(letter), 0.2f, 1.2f);
        }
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

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignment alignment, Vector2 firstPen)
    {
        var layout = TextLayout.Build("ab", Font.Approximate, 10, new Rect(-100, -50, 200, 100), alignment, true, 1);

        Assert.Equal(firstPen.X, layout.Glyphs[0].Origin.X, 3);
        Assert.Equal(firstPen.Y, layout.Glyphs[0].Origin.Y, 3);
        Assert.Equal(5.5f, layout.Glyphs[1].Origin.X - layout.Glyphs[0].Origin.X, 3);
    }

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
        Assert.Equal(72f, text.PreferredWidth, 3);

        text.Value = "aaaa";
        Assert.Equal(11.7f, text.PreferredHeight, 3);
    }
}
