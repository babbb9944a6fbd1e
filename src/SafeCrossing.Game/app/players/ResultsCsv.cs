/*
 * Exports the results it is given through one method, Write, which keeps nothing between calls.
 * The caller chooses the rows, their order and the path, and supplies a function that turns a
 * level number into its name. Failures reach the caller as exceptions.
 */
using System.Globalization;
using System.Text;
using CsvHelper;
using CsvHelper.Configuration;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// The class's results as a CSV file for a spreadsheet: one row per player and level, UTF-8 with
/// a byte-order mark (so a spreadsheet on Windows keeps the Polish letters), written in full
/// to a temporary file and then moved into place.
/// </summary>
public static class ResultsCsv
{
    /// <summary>
    /// Write emits its fields by position, so a column added or moved here needs the same change in
    /// the row loop.
    /// </summary>
    public static readonly string[] Header =
        ["Player", "Level", "Level name", "Done", "Plays kept", "Safe first answers", "Questions", "Missed looks", "Last played (UTC)"];

    public static void Write(IReadOnlyList<LevelResult> rows, string path, Func<int, string> levelName)
    {
        var full = Path.GetFullPath(path);
        // Sits beside the target, so the final move is a rename within one folder; the process
        // number keeps two running games apart.
        var temp = full + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            // Escape matters because a kept name may begin with "-", which a spreadsheet could
            // take for a formula.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)))
            using (var csv = new CsvWriter(writer, new CsvConfiguration(CultureInfo.InvariantCulture) { InjectionOptions = InjectionOptions.Escape }))
            {
                foreach (var h in Header) csv.WriteField(h);
                csv.NextRecord();
                foreach (var r in rows)
                {
                    csv.WriteField(r.Player.Name);
                    csv.WriteField(r.Level);
                    csv.WriteField(levelName(r.Level));
                    csv.WriteField(r.Done ? "yes" : "no");
                    csv.WriteField(r.Plays);
                    // Blank means never played: 0 plays gives "", while 2 plays without a safe
                    // first answer give "0".
                    csv.WriteField(r.Plays > 0 ? r.SafeFirst.ToString(CultureInfo.InvariantCulture) : "");
                    csv.WriteField(r.Plays > 0 ? r.Decisions.ToString(CultureInfo.InvariantCulture) : "");
                    csv.WriteField(r.Plays > 0 ? r.MissedLooks.ToString(CultureInfo.InvariantCulture) : "");
                    csv.WriteField(r.LastPlayedUtc?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? "");
                    csv.NextRecord();
                }
                // The writer's buffered text must reach the stream before the stream is forced to
                // disk.
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // Finds something only when a step before the move's end failed.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
