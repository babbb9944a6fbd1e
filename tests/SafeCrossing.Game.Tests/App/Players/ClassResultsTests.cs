/*
 * Checks the two things that can be taken out of the game for a class: a CSV table of results and
 * a PNG certificate. TwoPlayers saves known progress to disk, ClassResults reads it through a
 * roster, and ResultsCsv writes it out to be read back by an independent parser. The certificate
 * is decoded again and judged by its size and by how much is drawn in certain bands of rows.
 */
using System.Globalization;
using System.Text;
using CsvHelper;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Tests.Support;
using StbImageSharp;

namespace SafeCrossing.Game.Tests.App.Players;

public class ClassResultsTests
{
    /// <summary>
    /// Leaves one default player without progress and one with levels 1 and 3 done and a single
    /// recorded play of level 1. The roster is opened anew at the end, so the caller sees what was
    /// saved and not what is in memory.
    /// </summary>
    private static PlayerRoster TwoPlayers(ScratchFolder folder)
    {
        var roster = PlayerRoster.Open(folder.Path);
        var zosia = roster.Add("Zośka Łęcka", out _)!;
        var store = roster.StoreOf(zosia);
        store.SetString(SaveData.levelsCompletedKey, "1.0.1.");
        var play = new PlayRecord(DateTime.UtcNow) { Seconds = 61 };
        play.For("wait").Chose("wait", answerSafe: true);
        play.For("look").Chose("go", answerSafe: true, ["left"]);
        // Level index 0 is the CSV's level 1. The time is given in UTC and expected back as 09:15,
        // so it must not be shifted to local time.
        PlayResultsStore.Add(store, 0, play, new DateTime(2027, 1, 4, 9, 15, 0, DateTimeKind.Utc));
        Assert.True(store.Save());
        return PlayerRoster.Open(folder.Path);
    }

    [Fact]
    public void The_csv_reads_back_in_a_csv_parser_with_the_polish_letters_intact()
    {
        using var folder = new ScratchFolder();
        var roster = TwoPlayers(folder);
        var path = folder.File("wyniki.csv");
        ResultsCsv.Write(ClassResults.Read(roster), path, level => level == 1 ? "Wieś" : $"Poziom {level}");

        var bytes = File.ReadAllBytes(path);
        // The file has to begin with the three-byte UTF-8 mark, by which spreadsheet programs
        // recognise the encoding and show Polish letters properly.
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        using var reader = new CsvReader(new StreamReader(path, Encoding.UTF8), CultureInfo.InvariantCulture);
        var rows = new List<string[]>();
        while (reader.Read()) rows.Add(Enumerable.Range(0, reader.Parser.Count).Select(i => reader.GetField(i)!).ToArray());
        Assert.Equal(ResultsCsv.Header, rows[0]);
        // One header row, then a row for each level of both players, whether played or not.
        Assert.Equal(1 + 2 * TagManager.LevelCount, rows.Count);
        var zosia = rows.Where(r => r[0] == "Zośka Łęcka").ToArray();
        Assert.Equal(TagManager.LevelCount, zosia.Length);
        Assert.Equal(["Zośka Łęcka", "1", "Wieś", "yes", "1", "1", "2", "1", "2027-01-04 09:15"], zosia[0]);
        Assert.Equal(["no", "0", "", "", "", ""], zosia[1][3..]);
        // The flags "1.0.1." read as yes, no, yes. This level is done but has no recorded play, so
        // the two are kept apart.
        Assert.Equal("yes", zosia[2][3]);
        Assert.All(rows.Where(r => r[0] == "Gracz 1"), r => Assert.Equal("no", r[3]));
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_certificate_is_an_a4_page_with_the_icon_and_the_name_on_it()
    {
        using var folder = new ScratchFolder();
        var path = folder.File("dyplom.png");
        Certificate.Write(path, ContentFolder.Root, "Zośka Łęcka", ["Wieś", "Do szkoły"], new DateTime(2027, 1, 4), english: false);

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((Certificate.Width, Certificate.Height), (image.Width, image.Height));
        // A4 is 1 : 1.414.
        Assert.InRange(image.Height / (double)image.Width, 1.40, 1.42);
        // The row bands follow the layout of the page, so moving the icon, name or date on the
        // certificate means changing these numbers as well.
        Assert.True(Inked(image, 170, 490) > 5000, "the icon is drawn");
        Assert.True(Inked(image, 860, 960) > 5000, "the name is drawn");
        Assert.True(Inked(image, 1480, 1580) > 1000, "the date is drawn");
    }

    /// <summary>Pixels that are not white between two rows of the page.</summary>
    private static int Inked(ImageResult image, int top, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
        {
            // Leaves out 120 pixels on each side, so anything drawn near the edges does not count.
            for (var x = 120; x < image.Width - 120; x++)
            {
                // Three bytes a pixel, row after row: on a page 1000 wide, x = 120 in row 2 starts
                // at (2 * 1000 + 120) * 3 = 6360.
                var i = (y * image.Width + x) * 3;
                // One channel below 200 is enough, so a strong colour counts while a pale tint is
                // taken for paper.
                if (image.Data[i] < 200 || image.Data[i + 1] < 200 || image.Data[i + 2] < 200) n++;
            }
        }
        return n;
    }
}
