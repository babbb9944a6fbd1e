using System.Globalization;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// The end sign's few lines about this play: what went well, and what to practise, taken from
/// the player's own first answers and looks.
/// </summary>
public static class Debrief
{
    public const int MaxLines = 3;

    /// <param name="play">This play's decisions.</param>
    /// <param name="practiseFor">A decision's own "Practise: ..." line, by its id, or null for the general one.</param>
    /// <param name="lookChecked">Whether some choice of this play needed both ways looked along.</param>
    public static IReadOnlyList<string> Lines(PlayRecord play, Func<string, string?> practiseFor, bool lookChecked, DebriefTexts texts)
    {
        var answered = play.Decisions.Where(d => d.FirstAnswerSafe is not null).ToList();
        if (answered.Count == 0) return [];
        var missedLook = play.MissedLookCount > 0;
        var unsafeFirst = answered.Where(d => d.FirstAnswerSafe == false && d.UnsafeChosen.Count > 0).ToList();
        if (unsafeFirst.Count == 0 && !missedLook)
        {
            return lookChecked ? [texts.AllSafe, texts.Looked] : [texts.AllSafe];
        }
        var lines = new List<string> { string.Format(CultureInfo.InvariantCulture, texts.SafeCount, play.SafeAtFirstTry, answered.Count) };
        var room = MaxLines - lines.Count - (missedLook ? 1 : 0);
        foreach (var d in unsafeFirst.Take(room))
        {
            var own = practiseFor(d.Id);
            var line = string.IsNullOrWhiteSpace(own) ? texts.PractiseGeneric : own;
            if (!lines.Contains(line)) lines.Add(line);
        }
        if (missedLook) lines.Add(texts.PractiseLook);
        return lines;
    }
}
