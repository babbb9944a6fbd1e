/*
 * Builds the hint added to an error about an unknown name. For picks the closest known name, using
 * Distance to count edits, and returns an empty string when none is close enough.
 */
namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>"did you mean" hints for misspelt names.</summary>
internal static class NameHints
{
    public static string For(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            var d = string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, name);
            if (d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }
        // One edit per four letters, but at least one: 5 letters allow 1, 12 allow 3.
        var allowed = Math.Max(1, wrong.Length / 4);
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    // Edits to turn one name into the other; swapping two neighbouring letters is one edit.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // Without this step "Lgiht" for "Light" would cost 2, over its limit of 1, and get
                // no hint.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
