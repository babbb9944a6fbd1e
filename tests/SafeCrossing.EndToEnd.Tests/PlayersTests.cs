/*
 * Drives the game through its real window, its headless mode and its export, all sharing one data
 * folder, and checks that two players appear alike in each. The first test builds up state in
 * order: names typed in a window, a headless play for each name, the teacher's view and
 * certificates in a new window, then the exported CSV. Each process ends before the next starts,
 * so later steps see only what was stored. The second test adds its players headlessly and picks
 * one by turning the head. Progress is judged from the game's output lines, and the picture from
 * colour shares in screenshots.
 */
using System.Globalization;
using System.Text;
using CsvHelper;
using StbImageSharp;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// A class on one computer in the real window: two pupils added with names typed on the
/// keyboard (Polish letters), each plays a level, the teacher's view lists both, the
/// certificates are printed from it, and the results go to a CSV that a parser reads back.
/// </summary>
public sealed class PlayersTests : IDisposable
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Step = TimeSpan.FromSeconds(20);
    private const string First = "Zośka Łęcka";
    private const string Second = "Jaś";

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with no players; within a test,
    /// this folder carries them from one game process to the next.
    /// </summary>
    private readonly string _data = GameProcess.NewDataDir();
    /// <summary>
    /// Outside the data folder, so the pictures remain after Dispose has deleted it.
    /// </summary>
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "players-screenshots");

    // Places in the 1280 x 720 window (the scene's layout).
    private static readonly (int X, int Y) Badge = (184, 282);
    private static readonly (int X, int Y) AddPlayer = (640, 610);
    private static readonly (int X, int Y) Teacher = (1126, 660);
    private static readonly (int X, int Y) Certificates = (490, 680);

    public PlayersTests() => Directory.CreateDirectory(_shots);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [PlayFact]
    public void Two_pupils_typed_in_play_and_the_teachers_view_the_certificates_and_the_csv_show_both()
    {
        using (var game = Open())
        {
            // The first name goes to player 1 and the second adds player 2, hence the different
            // lines to wait for.
            Type(game, First, "Player 1 named");
            Type(game, Second, "Player 2 added");
            game.Click(Badge, "Who is playing? 2 player(s)", Step);
            game.Shot(Path.Combine(_shots, "who-is-playing-after-adding" + ".png"));
        }

        // The two styles must differ: the missed looks compared at the end of the test come from
        // these plays.
        foreach (var (name, style) in new[] { (First, "safe"), (Second, "careless") })
        {
            using var play = GameProcess.Run(_data, TimeSpan.FromMinutes(4), "--seed", "1", "--player", name, "--level", "1", "--autoplay", style, "--headless");
            Assert.Equal(0, play.ExitCode);
        }

        using (var game = GameProcess.Start(_data, "--seed", "1"))
        {
            // With two players the menu asks first.
            game.Expect("Who is playing? 2 player(s)", Loading);
            Assert.True(X11Input.FocusWindow(), "the game's window was not found");
            Thread.Sleep(600);
            var who = game.Shot(Path.Combine(_shots, "who-is-playing" + ".png"));
            // The rectangle is left, top, width and height as shares of the picture: here about x
            // 26 to 333 and y 130 to 245 of 1280 x 720. The second board's begins where this one
            // ends.
            Assert.True(who.Fraction(p => p.R > 200 && p.G is > 80 and < 130 && p.B < 90, 0.02f, 0.18f, 0.24f, 0.16f) > 0.4, "the first board in its orange");
            Assert.True(who.Fraction(p => p.B > 180 && p.R < 80, 0.26f, 0.18f, 0.24f, 0.16f) > 0.4, "the second board in its blue");

            // One press only shows a hint; the second opens the view.
            game.Click(Teacher, "Press again to confirm", Step);
            // Checked after the hint has appeared, so the first press has been handled and still
            // opened nothing.
            Assert.Equal(0, game.Output.Count(l => l.Contains("Teacher's view", StringComparison.Ordinal)));
            game.Click(Teacher, "Teacher's view: 2 player(s), page 1 of 1", Step);
            var view = game.Shot(Path.Combine(_shots, "teacher-view" + ".png"));
            // Rows are 29 pixels apart: 200 to 226, then 229 to 255. The rectangle from 262 down
            // must be nearly free of ink, which shows that the list ends after two.
            Assert.True(Ink(view, 40, 200, 300, 226) > 150, "the first player's row");
            Assert.True(Ink(view, 40, 229, 300, 255) > 50, "the second player's row");
            Assert.True(Ink(view, 40, 262, 300, 320) < 10, "no third row");
            Assert.True(Ink(view, 330, 200, 650, 255) > 60, "the levels of both rows");

            game.Click(Certificates, "Certificates written to", Step);
            game.Shot(Path.Combine(_shots, "teacher-view-certificates-written" + ".png"));
            Assert.Empty(game.Errors);
        }

        // Sorted because the order of GetFiles is not guaranteed. The expected names have a
        // running number, plain letters for the Polish ones and a hyphen for the space.
        var certificates = Directory.GetFiles(Path.Combine(_data, "certificates")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["01-Zoska-Lecka.png", "02-Jas.png"], certificates);
        foreach (var file in certificates)
        {
            var path = Path.Combine(_data, "certificates", file);
            File.Copy(path, Path.Combine(_shots, "certificate-" + file), overwrite: true);
            var page = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            Assert.Equal((1240, 1754), (page.Width, page.Height));
        }

        var csv = Path.Combine(_data, "wyniki klasy.csv");
        using (var export = GameProcess.Run(_data, TimeSpan.FromMinutes(1), "--export-results", csv))
        {
            Assert.Equal(0, export.ExitCode);
        }
        using var reader = new CsvReader(new StreamReader(csv, Encoding.UTF8), CultureInfo.InvariantCulture);
        // The header must be read before GetField can find columns by name.
        reader.Read();
        reader.ReadHeader();
        var rows = new List<(string Player, string Level, string Done, string Plays, string Missed)>();
        while (reader.Read()) rows.Add((reader.GetField("Player")!, reader.GetField("Level")!, reader.GetField("Done")!, reader.GetField("Plays kept")!, reader.GetField("Missed looks")!));
        // Only two levels were played, so twenty rows means that unplayed levels are listed too:
        // ten for each of the two players.
        Assert.Equal(20, rows.Count);
        // Distinct keeps the order of first appearance, so this checks the players' order as well
        // as the Polish letters surviving the export.
        Assert.Equal([First, Second], rows.Select(r => r.Player).Distinct());
        Assert.Equal((First, "1", "yes", "1"), rows.Where(r => r.Player == First && r.Level == "1").Select(r => (r.Player, r.Level, r.Done, r.Plays)).Single());
        Assert.Equal((Second, "1", "yes", "1"), rows.Where(r => r.Player == Second && r.Level == "1").Select(r => (r.Player, r.Level, r.Done, r.Plays)).Single());
        // The careless play skipped a look; the safe one did not.
        Assert.Equal("0", rows.Single(r => r.Player == First && r.Level == "1").Missed);
        Assert.NotEqual("0", rows.Single(r => r.Player == Second && r.Level == "1").Missed);
    }

    [PlayFact]
    public void In_the_headset_menu_a_pupil_chooses_their_board_by_gaze()
    {
        foreach (var name in new[] { First, Second })
        {
            using var add = GameProcess.Run(_data, TimeSpan.FromMinutes(1), "--player", name, "--headless", "--frames", "1");
            Assert.Equal(0, add.ExitCode);
        }
        using var game = GameProcess.Start(_data, "--seed", "1", "--vr");
        game.Expect("Who is playing? 2 player(s)", Loading);
        Assert.True(X11Input.FocusWindow(), "the game's window was not found");
        Thread.Sleep(1500);
        var who = game.Shot(Path.Combine(_shots, "headset-who-is-playing" + ".png"));
        // Runs for 0 and 0.5, the left edges of the two eyes' halves; the first board is thus
        // sought from 0.07 and from 0.57.
        for (var eye = 0f; eye < 1f; eye += 0.5f)
        {
            Assert.True(who.Fraction(p => p.R > 200 && p.G is > 80 and < 130 && p.B < 90, eye + 0.07f, 0.35f, 0.1f, 0.08f) > 0.3, "the first board in its orange, in each eye");
            Assert.True(who.Fraction(p => p.B > 180 && p.R < 80, eye + 0.2f, 0.35f, 0.1f, 0.08f) > 0.3, "the second board in its blue, in each eye");
        }
        // The same rectangle, within the left eye, is measured again after the choice: under 0.1
        // green now, over 0.5 then.
        Assert.True(who.Fraction(p => p.G > 140 && p.R < 110 && p.B < 140, 0.17f, 0.36f, 0.16f, 0.12f) < 0.1, "the Play sign is put away meanwhile");

        // Up at the second board (2.6 m ahead, 0.35 m above the eyes), rest until the ring fills.
        var before = game.Output.Count(l => l.Contains("Player 2 is playing", StringComparison.Ordinal));
        // 0.35 m up at 2.6 m is about 7.7 degrees, so 7.5 meets the board. It spans 0.2 to 0.3 of
        // the picture, around the left eye's centre at 0.25, so no sideways turn is needed.
        X11Input.MoveBy(0, (int)MathF.Round(-7.5f / MenuTests.HeadDegreesPerPixel));
        game.Expect("Player 2 is playing", TimeSpan.FromSeconds(20), before: before);
        game.Expect("Menu screen Home", TimeSpan.FromSeconds(5));
        // Turns the head back level, so that the Play sign falls in the rectangle measured before.
        X11Input.MoveBy(0, (int)MathF.Round(7.5f / MenuTests.HeadDegreesPerPixel));
        Thread.Sleep(800);
        var home = game.Shot(Path.Combine(_shots, "headset-home-after-choosing" + ".png"));
        Assert.True(home.Fraction(p => p.G > 140 && p.R < 110 && p.B < 140, 0.17f, 0.36f, 0.16f, 0.12f) > 0.5, "the Play sign is back");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The caller owns the returned game and disposes it. If a wait fails the caller never receives
    /// it, so it is disposed here before the exception goes on.
    /// </summary>
    private GameProcess Open()
    {
        var game = GameProcess.Start(_data, "--seed", "1");
        try
        {
            game.Expect("Scene 'MainMenu' loaded", Loading);
            Assert.True(X11Input.FocusWindow(), "the game's window was not found");
            // With before set to 1, one such line is passed over and the next is awaited.
            game.Expect("Menu screen Home", TimeSpan.FromSeconds(20), before: 1);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>"Who is playing?", "Add a player", the name typed key by key as the keyboard layout makes it, Enter.</summary>
    private void Type(GameProcess game, string name, string then)
    {
        game.Click(Badge, "Who is playing?", Step);
        game.Click(AddPlayer, "Add a player", Step);
        // Key by key as keysyms; xdotool lends a letter missing from the layout a key code for a
        // moment, and a key that follows in the same command keeps the last letter from being lost.
        X11Input.Run(["key", "--delay", "90", .. name.Select(Keysym), "End"]);
        Thread.Sleep(400);
        // The name depends on the awaited text: "Player 1 named" gives "first", anything else
        // "second". Rewording it could make one picture overwrite the other.
        game.Shot(Path.Combine(_shots, "add-player-" + (then.Contains("named", StringComparison.Ordinal) ? "first" : "second") + ".png"));
        // Counted before Enter is pressed, so that only a new line satisfies the wait.
        var before = game.Output.Count(l => l.Contains(then, StringComparison.Ordinal));
        X11Input.Key("Return");
        game.Expect(then, TimeSpan.FromSeconds(20), before: before);
    }

    /// <summary>
    /// Maps a character to the key name xdotool takes: "Łę" becomes shift+Lstroke, eogonek. Plain
    /// letters are their own names; a character whose key name differs needs an arm here, as the
    /// space has.
    /// </summary>
    private static string Keysym(char c) => c switch
    {
        ' ' => "space",
        'ą' => "aogonek", 'ć' => "cacute", 'ę' => "eogonek", 'ł' => "lstroke", 'ń' => "nacute", 'ó' => "oacute", 'ś' => "sacute", 'ź' => "zacute", 'ż' => "zabovedot",
        'Ą' => "shift+Aogonek", 'Ć' => "shift+Cacute", 'Ę' => "shift+Eogonek", 'Ł' => "shift+Lstroke", 'Ń' => "shift+Nacute", 'Ó' => "shift+Oacute", 'Ś' => "shift+Sacute", 'Ź' => "shift+Zacute", 'Ż' => "shift+Zabovedot",
        _ => c.ToString(),
    };

    /// <summary>Dark pixels (words on the white table) in a rectangle of the picture.</summary>
    private static int Ink(Screenshot shot, int left, int top, int right, int bottom)
    {
        // Bounds are in pixels, not shares, with right and bottom excluded.
        var n = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                // All three channels must be dark, so strongly coloured pixels do not count as
                // words.
                if (r < 90 && g < 90 && b < 90) n++;
            }
        }
        return n;
    }
}
