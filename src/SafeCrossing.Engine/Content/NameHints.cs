namespace SafeCrossing.Engine.Content;

/// <summary>"did you mean" hints for misspelt names.</summary>
/// <remarks>
/// The work is bounded: a name longer than any sensible key gets no hint, and the distance
/// gives up as soon as it passes the number of edits a hint allows, so a damaged file with a
/// megabyte-long key is refused as fast as a short typo.
/// </remarks>
internal static class NameHints
{
    /// <summary>Names longer than this are not compared at all.</summary>
    public const int MaxLength = 64;

    public static string For(string wrong, IEnumerable<string> known)
    {
        if (wrong.Length > MaxLength) return "";
        var allowed = Math.Max(1, wrong.Length / 4);
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            var d = string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, name, Math.Min(allowed, bestDistance - 1));
            if (d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Edits to turn one name into the other, swapping two neighbouring letters counting as one;
    /// any result above <paramref name="limit"/> is int.MaxValue.
    /// </summary>
    internal static int Distance(string a, string b, int limit)
    {
        if (limit < 0 || Math.Abs(a.Length - b.Length) > limit || b.Length > MaxLength * 2) return int.MaxValue;
        // Three rows are enough: the swap looks two rows back.
        var before = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            var rowBest = current[0];
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                var d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d = Math.Min(d, before[j - 2] + 1);
                current[j] = d;
                rowBest = Math.Min(rowBest, d);
            }
            if (rowBest > limit) return int.MaxValue;
            (before, previous, current) = (previous, current, before);
        }
        return previous[b.Length] <= limit ? previous[b.Length] : int.MaxValue;
    }
}
