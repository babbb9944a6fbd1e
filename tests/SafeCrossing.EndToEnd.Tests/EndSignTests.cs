using Xunit.Abstractions;
using static SafeCrossing.EndToEnd.Tests.GameColours;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The end sign of a level, photographed in a real window in both languages and both
/// presentations: every word stays on the board, and the hint under the title is large enough
/// to read. The sign stands alone before the sky, 10 m ahead as at the end of a level (a small
/// scene beside the game's own content); its gaze target is off, so resting on it changes nothing.
/// </summary>
public sealed class EndSignTests(ITestOutputHelper output)
{
    private const string Scene = """
        {
          "objects": [
            { "prefab": "prefabs/world-lighting.prefab.json" },
            { "prefab": "prefabs/camera-rig.prefab.json" },
            { "prefab": "prefabs/end-sign.prefab.json", "transform": { "position": [0, 0, 10] }, "overrides": { "#BoxCollider": { "enabled": false } } }
          ]
        }
        """;

    [Theory]
    [InlineData("pl", false)]
    [InlineData("en", false)]
    [InlineData("pl", true)]
    [InlineData("en", true)]
    public void Every_word_stays_on_the_board_and_the_hint_is_readable(string language, bool headset)
    {
        if (!GameProcess.HasDisplay)
        {
            output.WriteLine("No DISPLAY: the window tests run under Xvfb (see the README's test command).");
            return;
        }
        var shot = Shoot(language, headset);
        // In the headset view, the left eye's picture.
        var width = headset ? shot.Width / 2 : shot.Width;

        var board = Bounds(shot, new Box(0, 0, width - 1, shot.Height - 1), IsBoardYellow);
        Assert.True(board.Right - board.Left > 60, $"no board in the picture ({board})");
        // The red frame around it (near the board: the headset's lens edge has coloured fringes).
        var near = new Box(board.Left - 20, board.Top - 20, board.Right + 20, board.Bottom + 20);
        var frame = Bounds(shot, near, p => IsBoardYellow(p) || IsRed(p));
        output.WriteLine($"board {board}, frame {frame}");

        // The title's red words are on the board...
        var titleRows = (board.Top, board.Top + (board.Bottom - board.Top) * 2 / 5);
        Assert.True(Count(shot, board.Left + 2, board.Right - 2, titleRows.Item1, titleRows.Item2, IsRed) > 40, "no red title on the board");
        // ...clear of its edges, where a word too wide would run over onto the frame (the lens bends
        // the edges in the headset view; the words lie on the board the same in both views)...
        foreach (var (from, to) in headset ? [] : new[] { (board.Left, board.Left + 3), (board.Right - 3, board.Right) })
        {
            var edge = Count(shot, from, to, board.Top + 2, board.Bottom - 2, p => IsRed(p) || IsDark(p));
            Assert.True(edge == 0, $"{edge} text pixels at the board's edge, in columns {from}..{to}");
        }
        // ...and nothing of any text shows beside the frame, where the sky is.
        var margin = Math.Max(12, (frame.Right - frame.Left) / 6);
        foreach (var (from, to) in new[] { (frame.Left - margin, frame.Left - 3), (frame.Right + 3, frame.Right + margin) })
        {
            var strays = Count(shot, Math.Max(0, from), Math.Min(width - 1, to), frame.Top, frame.Bottom, p => IsRed(p) || IsDark(p));
            Assert.True(strays == 0, $"{strays} text pixels beside the frame, in columns {from}..{to}");
        }

        // The hint: dark words over the lower part of the board, in lines tall enough to read.
        var hintTop = board.Top + (board.Bottom - board.Top) * 3 / 5;
        var rows = Enumerable.Range(hintTop, board.Bottom - hintTop)
            .Count(y => Count(shot, board.Left + 2, board.Right - 2, y, y + 1, IsDark) >= 2);
        output.WriteLine($"rows of hint lettering: {rows}");
        Assert.True(rows >= 22, $"the hint's lettering covers only {rows} rows");
    }

    private Screenshot Shoot(string language, bool headset)
    {
        var dataDir = GameProcess.NewDataDir();
        var content = FixtureContent(dataDir);
        var file = Path.Combine(dataDir, "end-sign.png");
        string[] arguments = ["--content", content, "--scene", "EndSign", "--language", language, "--screenshot", file, "--frames", "80"];
        using var game = GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), headset ? [.. arguments, "--vr"] : arguments);
        var printed = string.Join('\n', game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{printed}");
        Assert.Empty(game.Errors);
        Assert.True(File.Exists(file), $"no screenshot was saved:\n{printed}");
        return Screenshot.Load(file);
    }

    /// <summary>The game's content with one more scene: its folders linked, its scenes beside the fixture.</summary>
    private static string FixtureContent(string dataDir)
    {
        var real = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Directory.CreateDirectory(Path.Combine(dataDir, "content")).FullName;
        foreach (var folder in Directory.GetDirectories(real))
        {
            if (Path.GetFileName(folder) == "scenes") continue;
            Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(folder)), folder);
        }
        var scenes = Directory.CreateDirectory(Path.Combine(root, "scenes")).FullName;
        foreach (var scene in Directory.GetFiles(Path.Combine(real, "scenes"))) File.Copy(scene, Path.Combine(scenes, Path.GetFileName(scene)));
        File.WriteAllText(Path.Combine(scenes, "EndSign.scene.json"), Scene);
        return root;
    }

    private readonly record struct Box(int Left, int Top, int Right, int Bottom);

    /// <summary>The smallest box around the pixels that pass, within a region.</summary>
    private static Box Bounds(Screenshot s, Box within, Func<(byte R, byte G, byte B), bool> test)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = Math.Max(0, within.Top); y <= Math.Min(s.Height - 1, within.Bottom); y++)
        {
            for (var x = Math.Max(0, within.Left); x <= Math.Min(s.Width - 1, within.Right); x++)
            {
                if (!test(s.Pixel(x, y))) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return new Box(left, top, right, bottom);
    }

    private static int Count(Screenshot s, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(s.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x <= Math.Min(s.Width - 1, x1); x++)
            {
                if (test(s.Pixel(x, y))) n++;
            }
        }
        return n;
    }

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 140 && p.G < 100 && p.B < 110;

    private static bool IsDark((byte R, byte G, byte B) p) => p.R < 90 && p.G < 90 && p.B < 90;
}
