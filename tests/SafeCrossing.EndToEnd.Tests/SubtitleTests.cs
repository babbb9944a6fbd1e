using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The subtitles in the real window at 1920×1080, in the village just after the signal was
/// switched on (autoplay with a fixed step, so every run reaches the same moment): the narrator's
/// words in a dark box, two lines, and the crossing bell's caption in a box of its own, in both
/// presentations and languages at 100 % and 200 %. The line pitch is measured in the picture:
/// at least 46 px at 100 % in the standard view, twice that at 200 %; the headset view's own size
/// grows half as fast.
/// </summary>
public sealed class SubtitleTests(ITestOutputHelper output) : IDisposable
{
    // 25 s of the level at the fixed step: 1.5 s after the signal came on, with the bell ringing.
    private const string Frames = "1500";
    private static readonly TimeSpan Run = TimeSpan.FromMinutes(4);
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "subtitle-screenshots");
    private readonly List<string> _dirs = [];

    private sealed record Case(string Name, bool Headset, int Size, string Language);

    [WindowFact]
    public void Subtitles_and_a_caption_stand_in_dark_boxes_with_large_lines_in_both_presentations_at_100_and_200_percent()
    {
        Case[] cases =
        [
            new("standard-100-pl", false, 100, "pl"), new("standard-200-en", false, 200, "en"),
            new("headset-100-en", true, 100, "en"), new("headset-200-pl", true, 200, "pl"),
        ];
        Directory.CreateDirectory(_shots);
        var games = cases.Select(c =>
        {
            var dir = GameProcess.NewDataDir();
            _dirs.Add(dir);
            string[] args =
            [
                "--scene", "01.village01", "--autoplay", "--seed", "1", "--window", "1920x1080", "--language", c.Language,
                "--subtitle-size", c.Size.ToString(), "--screenshot", Path.Combine(_shots, c.Name + ".png"), "--frames", Frames,
                .. c.Headset ? new[] { "--vr" } : [],
            ];
            return (Case: c, Game: GameProcess.Start(dir, args));
        }).ToList();

        var pitch = new Dictionary<string, int>();
        foreach (var (c, game) in games)
        {
            using (game) game.WaitForExit(Run);
            Assert.Contains(game.Output, l => l.Contains("Track step 3 of 11 used: 'Signal'", StringComparison.Ordinal));
            var shot = Screenshot.Load(Path.Combine(_shots, c.Name + ".png"));
            Assert.Equal((1920, 1080), (shot.Width, shot.Height));
            // The standard view's boxes stand at the bottom; the headset's high in the left eye, looked
            // at in a band down its middle, where the lens bends them least.
            var (x0, x1, y0, y1) = c.Headset ? (380, 580, 60, 700) : (0, 1920, 380, 1080);
            var boxes = SubtitleMeasure.Boxes(shot, x0, x1, y0, y1);
            Assert.True(boxes.Count >= 2, $"{c.Name}: {boxes.Count} dark boxes");
            var words = c.Headset ? boxes[0] : boxes[^1];
            var caption = c.Headset ? boxes[1] : boxes[^2];
            var white = SubtitleMeasure.Rows(shot, words, SubtitleMeasure.IsWhite);
            var yellow = SubtitleMeasure.Rows(shot, caption, SubtitleMeasure.IsCaptionYellow);
            Assert.True(yellow.Sum() > 200, $"{c.Name}: no caption in the box above the words");
            pitch[c.Name] = SubtitleMeasure.Pitch(white);
            output.WriteLine($"{c.Name}: words' box {words.Bottom - words.Top + 1} px high, caption's {caption.Bottom - caption.Top + 1} px; line pitch {pitch[c.Name]} px");
        }
        Assert.True(pitch["standard-100-pl"] >= 46, $"lines {pitch["standard-100-pl"]} px apart at 100 %");
        Assert.InRange(pitch["standard-200-en"] / (double)pitch["standard-100-pl"], 1.8, 2.2);
        Assert.True(pitch["headset-100-en"] >= 40, $"headset lines {pitch["headset-100-en"]} px apart at 100 %");
        // Half as fast, and the lens enlarges a little more away from its middle.
        Assert.InRange(pitch["headset-200-pl"] / (double)pitch["headset-100-en"], 1.3, 1.9);
    }

    public void Dispose()
    {
        foreach (var dir in _dirs)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
