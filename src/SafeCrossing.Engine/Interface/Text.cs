namespace SafeCrossing.Engine.Interface;

/// <summary>
/// Draws a string in its rectangle with a font, a size, an alignment, and word wrap.
/// Its opacity can be faded with <see cref="Graphic.CrossFadeAlpha"/>.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? _layout;
    private LayoutKey _layoutKey;

    private readonly record struct LayoutKey(string Value, Font Font, float Size, Rect Rect, TextAlignment Alignment, bool Wrap, float Spacing,
        bool BestFit, float MinSize, bool Balance, bool KeepShortWords);

    /// <summary>The string shown; "\n" starts a new line.</summary>
    public string Value { get; set; } = "";

    /// <summary>The font; null uses the interface's default font.</summary>
    public Font? Font { get; set; }

    /// <summary>The em size in canvas units; with <see cref="BestFit"/> the largest size used.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// Shrinks the font (not below <see cref="MinFontSize"/>) until the text fits its rectangle, wrapped
    /// between words when <see cref="WordWrap"/> is on, so one text fits its panel in every language.
    /// </summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 8f;

    /// <summary>Wrapped lines come out even instead of full lines and a short last one.</summary>
    public bool BalanceLines { get; set; }

    /// <summary>A one-letter word ("i", "w", "z", "a") never ends a line: it goes on with the next word.</summary>
    public bool KeepShortWordsWithNext { get; set; }

    public Font ResolvedFont => Font ?? Engine.Interface.DefaultFont;

    /// <summary>The lines and glyph positions for the current settings and rectangle (kept until one of them changes).</summary>
    public TextLayout GetLayout()
    {
        var key = new LayoutKey(Value ?? "", ResolvedFont, FontSize, RectLayout.Rect, Alignment, WordWrap, LineSpacing,
            BestFit, MinFontSize, BalanceLines, KeepShortWordsWithNext);
        if (_layout is null || key != _layoutKey)
        {
            _layout = key.BestFit ? Fit(key) : Build(key, key.Size);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller where it had to shrink to fit.</summary>
    public float FittedFontSize => GetLayout().FontSize;

    /// <summary>The height the text needs at its rectangle's width.</summary>
    public float PreferredHeight => GetLayout().Height;

    /// <summary>The width of its longest line, unwrapped.</summary>
    public float PreferredWidth =>
        TextLayout.Build(Value ?? "", ResolvedFont, FontSize, RectLayout.Rect, Alignment, wordWrap: false, LineSpacing).Width;

    private static TextLayout Build(LayoutKey key, float size) =>
        TextLayout.Build(key.Value, key.Font, size, key.Rect, key.Alignment, key.Wrap, key.Spacing, key.Balance, key.KeepShortWords);

    /// <summary>The largest size, down to the minimum, at which no line is wider and no block taller than the rectangle.</summary>
    private static TextLayout Fit(LayoutKey key)
    {
        var full = Build(key, key.Size);
        if (Fits(full, key.Rect)) return full;
        var low = Math.Min(key.MinSize, key.Size);
        var best = Build(key, low);
        if (!Fits(best, key.Rect)) return best;
        var high = key.Size;
        for (var i = 0; i < 12 && high - low > 0.25f; i++)
        {
            var mid = (low + high) * 0.5f;
            var trial = Build(key, mid);
            if (Fits(trial, key.Rect))
            {
                best = trial;
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        return best;
    }

    private static bool Fits(TextLayout layout, Rect rect) =>
        !layout.BrokeWords && layout.Width <= rect.Width + 0.01f && layout.Height <= rect.Height + 0.01f;
}
