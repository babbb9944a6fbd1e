/*
 * Draws a one-page certificate in memory with SkiaSharp and saves it as a PNG, and builds a plain
 * file name for a player. Write picks the wording by language, draws frame, icon and text from top
 * to bottom, then encodes the bitmap and moves the finished file into place. The text helpers
 * share a running baseline passed by reference, so the order of the drawing calls is the layout.
 * Names are cut or wrapped by measuring them in the face and size they are drawn with.
 */
using System.Globalization;
using SkiaSharp;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// A printable certificate for one player: an A4 page (150 dots per inch) with the game's icon,
/// the player's name, the levels done and the date, written as a PNG in the game's own fonts.
/// </summary>
public static class Certificate
{
    /// <summary>
    /// A4 is 210 by 297 mm; at 150 dots per inch that is 210 / 25.4 * 150 = 1240 and 297 / 25.4 *
    /// 150 = 1754 after rounding. The positions and text sizes in Write are in these pixels, so
    /// another resolution means changing them too.
    /// </summary>
    public const int Width = 1240;
    public const int Height = 1754;

    private sealed record Words(string Title, string Game, string Done, string None, string Date);

    private static readonly Words Polish = new("Dyplom", "Bezpieczny przejazd", "Ukończone poziomy", "Jeszcze żaden poziom — zagraj znowu!", "Data");
    private static readonly Words English = new("Certificate", "Safe Crossing", "Levels completed", "No level yet: play again!", "Date");

    /// <summary>Writes the page; <paramref name="levelNames"/> are the names of the levels done, in order.</summary>
    public static void Write(string path, string contentRoot, string playerName, IReadOnlyList<string> levelNames, DateTime date, bool english)
    {
        var words = english ? English : Polish;
        using var bold = SKTypeface.FromFile(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
        using var plain = SKTypeface.FromFile(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"));
        using var bitmap = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var frame = new SKPaint { Color = new SKColor(0xC8, 0x34, 0x3A), Style = SKPaintStyle.Stroke, StrokeWidth = 18, IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(60, 60, Width - 60, Height - 60), 40, 40, frame);
            frame.Color = new SKColor(0xFF, 0xD4, 0x47);
            frame.StrokeWidth = 8;
            canvas.DrawRoundRect(new SKRect(96, 96, Width - 96, Height - 96), 28, 28, frame);

            using (var icon = SKBitmap.Decode(Path.Combine(contentRoot, "icons", "safecrossing-256.png")))
            {
                // Decode gives null when it can't read a picture; the page is then drawn with the
                // icon's space left blank.
                if (icon is not null) canvas.DrawBitmap(icon, new SKRect(Width / 2f - 160, 170, Width / 2f + 160, 490));
            }
            // Baseline of the next text line, moved down by each Centred call: the title sits at
            // 640, the game name at 790, the player's name at 960 and the count at 1120.
            var y = 640f;
            Centred(canvas, words.Title, bold, 120, new SKColor(0xC8, 0x34, 0x3A), ref y, 150);
            Centred(canvas, words.Game, plain, 54, new SKColor(0x26, 0x28, 0x2B), ref y, 170);
            Centred(canvas, Fit(playerName, bold, 110, Width - 280), bold, 110, new SKColor(0x1B, 0x2A, 0x3A), ref y, 160);
            Centred(canvas, words.Done + $": {levelNames.Count} / {TagManager.LevelCount}", bold, 50, new SKColor(0x2E, 0xAD, 0x5B), ref y, 90);
            if (levelNames.Count == 0) Centred(canvas, words.None, plain, 42, new SKColor(0x26, 0x28, 0x2B), ref y, 70);
            foreach (var line in Lines(levelNames, plain, 42, Width - 300)) Centred(canvas, line, plain, 42, new SKColor(0x26, 0x28, 0x2B), ref y, 64);
            // The invariant culture keeps the month name English and the digits plain whatever the
            // machine's settings; the Polish form uses numbers only, so it needs no Polish month
            // names.
            var dateText = $"{words.Date}: {date.ToString(english ? "d MMMM yyyy" : "dd.MM.yyyy", CultureInfo.InvariantCulture)}";
            // The date has its own baseline, so it stays at 1554 however many level lines come
            // before it.
            var bottom = Height - 200f;
            Centred(canvas, dateText, plain, 44, new SKColor(0x26, 0x28, 0x2B), ref bottom, 0);
        }
        var full = Path.GetFullPath(path);
        // The page goes to a neighbouring file first, so a failure while writing leaves an earlier
        // certificate at the path as it was.
        var temp = full + ".tmp";
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            data.SaveTo(file);
            file.Flush(flushToDisk: true);
        }
        // Runs after the using block has closed the stream, which was opened without sharing; a
        // certificate already there is replaced.
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>"02-Zoska-Lecka.png": the number first, then the name in plain letters and digits only.</summary>
    public static string FileName(Player player)
    {
        var plain = new System.Text.StringBuilder();
        foreach (var c in player.Name)
        {
            var letter = c switch
            {
                'ą' => 'a', 'ć' => 'c', 'ę' => 'e', 'ł' => 'l', 'ń' => 'n', 'ó' => 'o', 'ś' => 's', 'ź' or 'ż' => 'z',
                'Ą' => 'A', 'Ć' => 'C', 'Ę' => 'E', 'Ł' => 'L', 'Ń' => 'N', 'Ó' => 'O', 'Ś' => 'S', 'Ź' or 'Ż' => 'Z',
                _ => c,
            };
            if (char.IsAsciiLetterOrDigit(letter)) plain.Append(letter);
            else if (plain.Length > 0 && plain[^1] != '-') plain.Append('-');
        }
        var name = plain.ToString().Trim('-');
        return player.Id.ToString("00", CultureInfo.InvariantCulture) + (name.Length > 0 ? "-" + name : "") + ".png";
    }

    private static void Centred(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, ref float y, float advance)
    {
        using var font = new SKFont(face, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, Width / 2f, y, SKTextAlign.Center, font, paint);
        y += advance;
    }

    /// <summary>The level names as lines that fit the page, joined with commas.</summary>
    private static IEnumerable<string> Lines(IReadOnlyList<string> names, SKTypeface face, float size, float width)
    {
        using var font = new SKFont(face, size);
        var line = "";
        for (var i = 0; i < names.Count; i++)
        {
            var piece = names[i] + (i < names.Count - 1 ? "," : "");
            var wider = line.Length == 0 ? piece : line + " " + piece;
            // The comma is measured with its name. A name too wide by itself still gets its own
            // line, since an empty line is never yielded.
            if (line.Length > 0 && font.MeasureText(wider) > width)
            {
                yield return line;
                line = piece;
            }
            else line = wider;
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>
    /// Drops characters from the end until the text fits, keeping at least one; an empty text comes
    /// back unchanged.
    /// </summary>
    private static string Fit(string text, SKTypeface face, float size, float width)
    {
        using var font = new SKFont(face, size);
        while (text.Length > 1 && font.MeasureText(text) > width) text = text[..^1];
        return text;
    }
}
