using System.Globalization;
using SafeCrossing.Engine;
using SafeCrossing.Game.App.Players;

namespace SafeCrossing.Game.Ui.Players;

/// <summary>
/// Writes a player's certificate into the data folder's certificates/, in the current language,
/// with the names of the levels they have done: for the teacher's view and at the end of the game.
/// </summary>
public static class CertificatePrinter
{
    public const string Folder = "certificates";

    /// <summary>The file written; throws what the disk throws (IOException and the like).</summary>
    public static string Print(GameEngine engine, PlayerRoster roster, Player player)
    {
        var target = Path.Combine(roster.Folder ?? throw new IOException("the players are kept in memory only"), Folder);
        Directory.CreateDirectory(target);
        var table = engine.Content.Load<LocalizationTable>("localization/menu.texts.json");
        var english = Localization.Language == GameLanguage.English;
        var done = ClassResults.LevelsDone(roster.StoreOf(player));
        var names = Enumerable.Range(0, done.Length).Where(i => done[i])
            .Select(i => table is null ? (i + 1).ToString(CultureInfo.InvariantCulture) : english ? table.Entry($"level-{i + 1}").En : table.Entry($"level-{i + 1}").Pl).ToList();
        var path = Path.Combine(target, Certificate.FileName(player));
        Certificate.Write(path, engine.Content.Root ?? "", player.Name, names, DateTime.Now, english);
        return path;
    }
}
