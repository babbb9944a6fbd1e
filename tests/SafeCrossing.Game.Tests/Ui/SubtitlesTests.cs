/*
 * Plays narrator lines and positioned sounds in a simulated world and reads back what the subtitle
 * component puts in its two boxes. The constructor builds a camera, a sound manager with its
 * narrator source, and a canvas with a words box and a captions box, both hidden at first. Speak
 * sends a line through the sound manager, while Ring starts a captioned sound of its own. Each
 * test then steps the world and checks text, sizes and visibility. The test framework makes a new
 * instance for every case, so each has its own world.
 */
using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Ui;

/// <summary>
/// The subtitles as the level's interface has them, on a 1920×1080 screen: the narrator's line in
/// a dark box of at most two lines of about forty letters, a page at a time, large at the player's
/// size; the captions of the sounds heard in a box of their own above it.
/// </summary>
public sealed class SubtitlesTests : IDisposable
{
    /// <summary>
    /// 198 characters, more than two pages of two 45-letter lines can hold, so it has to be split.
    /// </summary>
    private const string Long =
        "Red lights flash in turn and the bell rings: a train is coming. Stop in front of the barrier, wait until the lights " +
        "go out and the barrier is up, and only then look both ways again before you cross.";

    private readonly GameWorld _world = new();
    private readonly Subtitles _subtitles;
    private readonly SoundManager _sound;
    private readonly Canvas _canvas;

    public SubtitlesTests()
    {
        var e = _world.Engine;
        e.Interface.ScreenSize = new Vector2(1920, 1080);
        var camera = new SceneObject(e, "MainCamera") { Tag = "MainCamera" };
        camera.AddComponent<RenderCamera>();
        var soundHost = new SceneObject(e, "SoundManager");
        // Kept inactive until the narrator source is assigned, so the manager does not wake
        // without it.
        soundHost.SetActive(false);
        var lector = new SceneObject(e, "Lector", soundHost.Transform).AddComponent<AudioSource>();
        _sound = soundHost.AddComponent<SoundManager>();
        _sound.activeLectorSource = lector;
        soundHost.SetActive(true);

        var overlay = new SceneObject(e, "Overlay");
        _canvas = overlay.AddComponent<Canvas>();
        var host = new SceneObject(e, "Subtitles", overlay.Transform);
        Stretch(host.AddComponent<RectLayout>(), Vector2.Zero);
        _subtitles = host.AddComponent<Subtitles>();
        (_subtitles.panel, _subtitles.text) = Box(host, "Panel");
        (_subtitles.captionPanel, _subtitles.captionText) = Box(host, "Captions");
        // The expected texts below are the English ones, so the language is fixed here.
        Localization.Language = GameLanguage.English;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With the anchors on the parent's opposite corners, the size delta is the difference from the
    /// parent's size: zero fills it, and (-48, -18) leaves it 48 narrower and 18 lower.
    /// </summary>
    private static void Stretch(RectLayout layout, Vector2 inset)
    {
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.One;
        layout.SizeDelta = inset;
    }

    private static (SceneObject, Text) Box(SceneObject host, string name)
    {
        var box = new SceneObject(host.Engine, name, host.Transform);
        box.AddComponent<RectLayout>();
        box.AddComponent<Image>();
        var words = new SceneObject(host.Engine, "Words", box.Transform);
        Stretch(words.AddComponent<RectLayout>(), new Vector2(-48, -18));
        var text = words.AddComponent<Text>();
        text.FontSize = 30;
        // Wrapping is off, so the lines break only where the text itself has a newline.
        text.WordWrap = false;
        box.SetActive(false);
        return (box, text);
    }

    /// <summary>
    /// Canvas units are turned into pixels of the 1920×1080 screen, so that letter heights can be
    /// judged as the player sees them.
    /// </summary>
    private float PixelsPerUnit => Canvas.ScaleFor(new Vector2(1920, 1080), _canvas.ReferenceResolution, _canvas.MatchWidthOrHeight);

    private float LinePixels(Text text) => text.FontSize * text.ResolvedFont.LineHeight * PixelsPerUnit;

    /// <summary>
    /// The clip's length sets how long the words have to be shown, whatever their number.
    /// </summary>
    private void Speak(string words, float seconds)
    {
        var line = TestClips.Line(seconds, "x");
        line.textEN = words;
        _sound.PlayLectorLine(line);
    }

    [Theory]
    [InlineData(100, 46f)]
    [InlineData(200, 92f)]
    public void A_long_line_is_shown_a_page_of_two_lines_at_a_time_as_it_is_spoken_in_large_letters(int size, float leastLinePixels)
    {
        GameSettings.SubtitleSize = size;
        Speak(Long, 8f);
        _world.Step();
        var text = _subtitles.text!;
        Assert.True(_subtitles.panel!.ActiveSelf);
        Assert.True(LinePixels(text) >= leastLinePixels, $"lines {LinePixels(text):F1} px high at 1080p");
        var pages = _subtitles.Pages;
        Assert.True(pages.Count >= 2, $"{pages.Count} pages");
        // Joining the pages and undoing the line breaks must give the whole line back, so no word
        // is lost, repeated or moved.
        Assert.Equal(Long, string.Join(' ', pages).Replace('\n', ' '));
        foreach (var page in pages)
        {
            var lines = page.Split('\n');
            Assert.InRange(lines.Length, 1, 2);
            // Larger letters leave room for fewer of them in a line: 45 at size 100, 40 at 200.
            Assert.All(lines, l => Assert.InRange(l.Length, 1, size == 100 ? 45 : 40));
        }

        // Each page in turn, in the order spoken; the box fits its words inside the screen.
        var seen = new List<string>();
        // Looks 32 times, a quarter of a second apart, across the 8 seconds of speech.
        for (var t = 0f; t < 8f; t += 0.25f)
        {
            // Added only when the text changes, so a page seen in several looks counts once.
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
            var box = _subtitles.panel.GetComponent<RectLayout>()!.Rect;
            Assert.True(box.Width <= 1280 && box.Height >= text.GetLayout().Height, $"box {box}");
            _world.StepSeconds(0.25f);
        }
        // Only as many texts as there are pages are compared, so whatever the text holds after the
        // last page does not matter.
        Assert.Equal(pages, seen.Take(pages.Count));
        // The loop has stepped through all 8 seconds, so the line is over and its box must be
        // gone.
        Assert.False(_subtitles.panel.ActiveSelf);
    }

    [Fact]
    public void The_captions_of_the_sounds_heard_stand_in_their_own_box_above_the_words_and_can_be_switched_off()
    {
        Ring(new Vector3(-20, 0, 2));
        Ring(new Vector3(-30, 0, 2)); // a second bell of the same kind, further: one line
        Speak("Look left.", 3f);
        _world.Step(2);
        // The side is added after a comma because the bells are at negative x; the two equal
        // captions merge into one.
        Assert.Equal("[the bell rings, on the left]", _subtitles.captionText!.Value);
        Assert.True(_subtitles.captionPanel!.ActiveSelf);
        var words = _subtitles.panel!.GetComponent<RectLayout>()!;
        var captions = _subtitles.captionPanel.GetComponent<RectLayout>()!;
        // Both stand up from the bottom edge: the captions' box starts above the words' box.
        Assert.Equal(words.AnchorMin, captions.AnchorMin);
        Assert.True(captions.AnchoredPosition.Y >= words.AnchoredPosition.Y + words.SizeDelta.Y, $"captions at {captions.AnchoredPosition}, words at {words.AnchoredPosition} {words.SizeDelta}");
        Assert.Equal(_subtitles.text!.FontSize, _subtitles.captionText.FontSize);

        // Switching captions off hides their box while the bells still ring, and leaves the
        // narrator's words alone.
        GameSettings.CaptionsOn = false;
        _world.Step();
        Assert.False(_subtitles.captionPanel.ActiveSelf);
        Assert.True(_subtitles.panel.ActiveSelf);
    }

    [Fact]
    public void Of_three_sounds_at_once_the_two_newest_are_named_and_the_older_comes_back_after()
    {
        Ring(new Vector3(-20, 0, 2));
        // Sets the bell clearly apart as the oldest sound; at 10 seconds long it is still ringing
        // at the end of the test.
        _world.StepSeconds(3f);
        var horn = Ring(new Vector3(20, 0, 2), new LocalizationString { valueEN = "a train horn", valuePL = "sygnał pociągu" }, seconds: 1f);
        Ring(new Vector3(0, 0, 30), new LocalizationString { valueEN = "a train is coming", valuePL = "jedzie pociąg" });
        _world.Step(2);
        // The two newest are listed with the older of them first. The horn, at positive x, has no
        // side because Ring gives words only for the left.
        Assert.Equal("[a train horn]\n[a train is coming]", _subtitles.captionText!.Value);
        // The 1 second horn ended about 1.5 seconds ago. The bell is then some 5.5 seconds into
        // its 10 and takes the free line, above the newer train.
        _world.StepSeconds(2.5f); // the horn has stopped and its hold is over
        Assert.False(horn.Showing);
        Assert.Equal("[the bell rings, on the left]\n[a train is coming]", _subtitles.captionText.Value);
    }

    private static readonly LocalizationString Bell = new() { valueEN = "the bell rings", valuePL = "dzwoni dzwonek" };
    private static readonly LocalizationString OnLeft = new() { valueEN = "on the left", valuePL = "z lewej" };

    /// <summary>
    /// Starts a fully positional sound and returns its caption. Play comes last, once the clip and
    /// the caption's words are set; without words given it is the bell.
    /// </summary>
    private SoundCaption Ring(Vector3 at, LocalizationString? words = null, float seconds = 10f)
    {
        var o = new SceneObject(_world.Engine, "Sound");
        o.Transform.Position = at;
        var source = o.AddComponent<AudioSource>();
        source.Clip = TestClips.Of(seconds);
        source.SpatialBlend = 1f;
        source.MinDistance = 15f;
        var caption = o.AddComponent<SoundCaption>();
        caption.caption = words ?? Bell;
        caption.left = OnLeft;
        source.Play();
        return caption;
    }
}
