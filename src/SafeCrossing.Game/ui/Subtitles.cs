using System.Numerics;
using System.Text;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// Shows the words of the narrator line that plays, in the current language, so players who
/// cannot hear still learn, and names the sounds that matter ("[the bell rings]") in a box of
/// their own beside it. Each box is dark and fits its words: at most two lines of about forty
/// letters, a long line shown a page at a time as it is spoken, at the player's subtitle size.
/// In the headset view the boxes stand high in the view, where the lens shows them, in a size
/// of their own.
/// </summary>
public sealed class Subtitles : Component
{
    public Text? text;
    public SceneObject? panel;

    /// <summary>The captions of sounds, in a box of the same kind (may be absent).</summary>
    public Text? captionText;
    public SceneObject? captionPanel;

    /// <summary>The words' size while the headset view is on (0 keeps the scene's): the lens shows the panel smaller and less sharp.</summary>
    public float headsetFontSize;

    /// <summary>A line's length in ems of the words' size: about forty letters.</summary>
    public float lineEms = 22f;

    /// <summary>Canvas units from the screen's bottom edge (standard view) or top edge (headset view) to the box.</summary>
    public float screenMargin = 28f;
    public float headsetMargin = 130f;

    /// <summary>The widest a box may be in the headset view, in canvas units: wider, the lens cuts its ends off.</summary>
    public float headsetWidth = 640f;

    /// <summary>Canvas units between the boxes.</summary>
    public float gap = 10f;

    private float _screenFontSize = 30f;
    private string _pagedWords = "";
    private float _pagedSize;
    private float _pagedWidth;
    private List<string> _pages = [];
    private readonly List<SoundCaption> _heard = [];
    private readonly StringBuilder _captionLines = new();
    private readonly Fit _narratorFit = new();
    private readonly Fit _captionFit = new();

    /// <summary>The narrator line's pages as last laid out, for tests.</summary>
    public IReadOnlyList<string> Pages => _pages;

    protected override void Awake()
    {
        if (text.IsPresent()) _screenFontSize = text.FontSize;
    }

    protected override void LateUpdate()
    {
        var headset = StereoRig.IsStereoActive(Engine);
        // The lens already enlarges the headset view's words: there the size grows half as fast, so
        // 200 % still leaves the world in sight and a line of some twenty letters.
        var scale = headset ? 1f + (GameSettings.SubtitleScale - 1f) / 2f : GameSettings.SubtitleScale;
        var size = (headset && headsetFontSize > 0 ? headsetFontSize : _screenFontSize) * scale;
        var room = AvailableWidth(headset);
        var width = Math.Min(size * lineEms, room - 2f * Padding(size).X);

        var words = NarratorPage(size, width);
        var narratorHeight = Show(text, panel, words, size, width, headset, 0f);
        var captions = GameSettings.CaptionsOn ? CaptionLines() : "";
        Show(captionText, captionPanel, captions, size, width, headset, narratorHeight > 0f ? narratorHeight + gap : 0f);
    }

    /// <summary>The page of the narrator's line that is being spoken now, laid out in lines.</summary>
    private string NarratorPage(float size, float width)
    {
        var sound = SoundManager.Instance;
        var line = sound?.CurrentSubtitle ?? "";
        if (line.Length == 0 || !text.IsPresent()) return "";
        if (!ReferenceEquals(line, _pagedWords) || size != _pagedSize || width != _pagedWidth)
        {
            _pages = SubtitlePager.Pages(line, text.ResolvedFont, size, width);
            _pagedWords = line;
            _pagedSize = size;
            _pagedWidth = width;
        }
        if (_pages.Count == 0) return "";
        var source = sound!.activeLectorSource;
        var length = source.IsPresent() && source.Clip is { } clip ? clip.Length : 0f;
        var spoken = length > 0f ? source!.Time / length : 0f;
        return _pages[SubtitlePager.PageAt(_pages, spoken)];
    }

    /// <summary>One line for each sound heard now, the nearest of those with the same caption, the newest two at most.</summary>
    private string CaptionLines()
    {
        _heard.Clear();
        foreach (var caption in SoundCaption.SwitchedOn)
        {
            if (caption.Words().Length == 0) continue;
            var same = -1;
            for (var i = 0; i < _heard.Count && same < 0; i++)
            {
                if (ReferenceEquals(_heard[i].caption, caption.caption)) same = i;
            }
            if (same < 0) _heard.Add(caption);
            else if (caption.Distance < _heard[same].Distance) _heard[same] = caption;
        }
        if (_heard.Count == 0) return "";
        // Too many at once: the newest sounds are the news (a horn over a bell that has rung a while).
        while (_heard.Count > SubtitlePager.LinesPerPage)
        {
            var oldest = 0;
            for (var i = 1; i < _heard.Count; i++)
            {
                if (_heard[i].ShownSeconds > _heard[oldest].ShownSeconds) oldest = i;
            }
            _heard.RemoveAt(oldest);
        }
        _captionLines.Clear();
        for (var i = 0; i < _heard.Count; i++)
        {
            if (i > 0) _captionLines.Append('\n');
            _captionLines.Append(_heard[i].Words());
        }
        // The same words as last frame keep the same string, so an unchanged caption costs nothing.
        var shown = captionText.IsPresent() ? captionText.Value : "";
        return _captionLines.Equals(shown.AsSpan()) ? shown : _captionLines.ToString();
    }

    /// <summary>Fills a box and fits it round its words; the height it takes, 0 when it is hidden.</summary>
    private float Show(Text? words, SceneObject? box, string value, float size, float width, bool headset, float offset)
    {
        var show = value.Length > 0 && words.IsPresent() && box.IsPresent();
        if (box.IsPresent() && box.ActiveSelf != show) box.SetActive(show);
        if (!show)
        {
            // Ready at the size of the view it will show in.
            if (words.IsPresent() && words.FontSize != size) words.FontSize = size;
            return 0f;
        }
        if (words!.Value != value) words.Value = value;
        var fitted = FittedSize(words, size, width);
        if (words.FontSize != fitted) words.FontSize = fitted;
        var layout = words.GetLayout();
        var padding = Padding(size);
        var boxSize = new Vector2(layout.Width, layout.Height) + 2f * padding;
        var rect = box!.GetComponent<RectLayout>();
        if (rect is null) return boxSize.Y;
        // Standard view: up from the bottom edge; headset view: down from the top, where the lens shows it.
        var anchor = headset ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var position = headset ? new Vector2(0f, -(headsetMargin + offset)) : new Vector2(0f, screenMargin + offset);
        if (rect.AnchorMin != anchor) rect.AnchorMin = anchor;
        if (rect.AnchorMax != anchor) rect.AnchorMax = anchor;
        if (rect.Pivot != anchor) rect.Pivot = anchor;
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
        if (rect.SizeDelta != boxSize) rect.SizeDelta = boxSize;
        if (words.SceneObject.GetComponent<RectLayout>() is { } inside && inside.SizeDelta != -2f * padding) inside.SizeDelta = -2f * padding;
        return boxSize.Y;
    }

    /// <summary>
    /// The size that fits the words' widest line into the width: the size asked for, or a little
    /// smaller for a caption longer than a line (a narrow headset box). Measured once a change.
    /// </summary>
    private float FittedSize(Text words, float size, float width)
    {
        var fit = ReferenceEquals(words, text) ? _narratorFit : _captionFit;
        if (!ReferenceEquals(fit.Words, words.Value) || fit.Size != size || fit.Width != width)
        {
            var wide = TextLayout.Build(words.Value, words.ResolvedFont, size, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), TextAlignment.TopLeft, false, 1f).Width;
            fit.Words = words.Value;
            fit.Size = size;
            fit.Width = width;
            fit.Fitted = wide > width && wide > 0f ? size * width / wide : size;
        }
        return fit.Fitted;
    }

    private sealed class Fit
    {
        public string? Words;
        public float Size;
        public float Width;
        public float Fitted;
    }

    /// <summary>The room round the words inside a box, growing with them.</summary>
    private static Vector2 Padding(float size) => new(0.8f * size, 0.3f * size);

    private float AvailableWidth(bool headset)
    {
        var canvas = SceneObject.GetComponent<RectLayout>()?.Rect.Width ?? 1280f;
        if (canvas <= 0f) canvas = 1280f;
        return headset ? Math.Min(headsetWidth, canvas) : canvas - 2f * screenMargin;
    }
}
