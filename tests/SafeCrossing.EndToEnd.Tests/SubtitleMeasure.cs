namespace SafeCrossing.EndToEnd.Tests;

/// <summary>Finds the subtitles' dark boxes in a screenshot and measures the pitch of their lines.</summary>
internal static class SubtitleMeasure
{
    internal sealed record Box(int Top, int Bottom, int Left, int Right);

    internal static bool IsBoxDark((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) <= 80 && Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) <= 25;

    internal static bool IsWhite((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    internal static bool IsCaptionYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 185 && p.B is > 110 and < 200 && p.R - p.B > 50;

    /// <summary>The dark boxes from top to bottom: runs of rows with a long stretch of the box's colour.</summary>
    internal static List<Box> Boxes(Screenshot shot, int x0, int x1, int y0, int y1)
    {
        var boxes = new List<Box>();
        int? top = null;
        int left = x1, right = x0;
        for (var y = y0; y < y1; y++)
        {
            var dark = 0;
            int first = -1, last = -1;
            for (var x = x0; x < x1; x++)
            {
                if (!IsBoxDark(shot.Pixel(x, y))) continue;
                dark++;
                if (first < 0) first = x;
                last = x;
            }
            var inBox = dark > Math.Min(150, (x1 - x0) / 4);
            if (inBox && top is null) (top, left, right) = (y, first, last);
            else if (inBox) (left, right) = (Math.Min(left, first), Math.Max(right, last));
            else if (top is { } t)
            {
                // A row of big letters may break a narrow band's run for a few rows: one box.
                if (boxes.Count > 0 && t - boxes[^1].Bottom <= 8) boxes[^1] = boxes[^1] with { Bottom = y - 1 };
                else if (y - t > 20) boxes.Add(new Box(t, y - 1, left, right));
                top = null;
            }
        }
        return boxes;
    }

    /// <summary>How many pixels of a colour each row of a box holds.</summary>
    internal static int[] Rows(Screenshot shot, Box box, Func<(byte R, byte G, byte B), bool> colour)
    {
        var rows = new int[box.Bottom - box.Top + 1];
        for (var y = box.Top; y <= box.Bottom; y++)
        {
            for (var x = box.Left; x <= box.Right; x++)
            {
                if (colour(shot.Pixel(x, y))) rows[y - box.Top]++;
            }
        }
        return rows;
    }

    /// <summary>
    /// The distance between two lines of text: the shift at which the rows' profile, less its mean,
    /// matches itself best, past the first shift at which it stops matching at all.
    /// </summary>
    internal static int Pitch(int[] rows)
    {
        var mean = rows.Average();
        double Match(int lag)
        {
            double score = 0;
            for (var i = 0; i + lag < rows.Length; i++) score += (rows[i] - mean) * (rows[i + lag] - mean);
            return score;
        }
        var lag = 1;
        while (lag < rows.Length / 2 && Match(lag) > 0) lag++;
        var best = lag;
        for (; lag < rows.Length * 3 / 4; lag++)
        {
            if (Match(lag) > Match(best)) best = lag;
        }
        return best;
    }

    /// <summary>The line pitch of the narrator's words: the lowest dark box of the standard view's bottom half.</summary>
    internal static int NarratorPitch(Screenshot shot)
    {
        var boxes = Boxes(shot, 0, shot.Width, shot.Height * 3 / 8, shot.Height);
        Assert.NotEmpty(boxes);
        return Pitch(Rows(shot, boxes[^1], IsWhite));
    }
}
