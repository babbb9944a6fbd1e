namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Draws a string in its rectangle with a font, a size, an alignment, and word wrap.
/// Its opacity can be faded with <see cref="Graphic.CrossFadeAlpha"/>.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? _layout;
    private (string Value, Font Font, float Size, Rect Rect, TextAlignment Alignment, bool Wrap, float Spacing) _layoutKey;

    /// <summary>The string shown; "\n" starts a new line.</summary>
    public string Value { get; set; } = "";

    /// <summary>The font; null uses the interface's default font.</summary>
    public Font? Font { get; set; }

    /// <summary>The em size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Font ResolvedFont => Font ?? Engine.Interface.DefaultFont;

    /// <summary>The lines and glyph positions for the current settings and rectangle (kept until one of them changes).</summary>
    public TextLayout GetLayout()
    {
        var key = (Value: Value ?? "", Font: ResolvedFont, Size: FontSize, RectLayout.Rect, Alignment, Wrap: WordWrap, Spacing: LineSpacing);
        if (_layout is null || key != _layoutKey)
        {
            _layout = TextLayout.Build(key.Value, key.Font, key.Size, key.Rect, key.Alignment, key.Wrap, key.Spacing);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The height the text needs at its rectangle's width.</summary>
    public float PreferredHeight => GetLayout().Height;

    /// <summary>The width of its longest line, unwrapped.</summary>
    public float PreferredWidth =>
        TextLayout.Build(Value ?? "", ResolvedFont, FontSize, RectLayout.Rect, Alignment, wordWrap: false, LineSpacing).Width;
}
