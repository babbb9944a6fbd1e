/*
 * Shows the roster as five parallel text columns and has CertificatePrinter write the
 * certificates. Open starts at the first page, and Fill rebuilds the columns from ClassResults
 * whenever the page is opened or turned. Rows match across columns only because Fill adds one line
 * per player to each of them. Closing, by click or Escape, returns to the PlayersScreen that
 * opened it.
 */
using System.Globalization;
using System.Text;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Players;

namespace SafeCrossing.Game.Ui.Players;

/// <summary>
/// The class at a glance: one row per player with the levels done, the safe first answers and
/// missed looks of their last plays, and when they last played; a page at a time. Writes a
/// certificate per player into the data folder.
/// </summary>
public sealed class TeacherView : Component
{
    public const int RowsPerPage = 10;
    public const string CertificatesFolder = CertificatePrinter.Folder;

    public SceneObject? panel;
    public Text? names;
    public Text? levels;
    public Text? safe;
    public Text? missed;
    public Text? last;
    public SceneObject? pageButtons;
    public MenuMessage? message;
    public LocalizationString? writtenText;
    public LocalizationString? failedText;

    [NotSceneField] public int page;

    private PlayersScreen? _from;

    public bool IsShown => panel.IsPresent() && panel.ActiveSelf;

    public void Open(PlayersScreen from)
    {
        _from = from;
        page = 0;
        if (panel.IsPresent()) panel.SetActive(true);
        Fill();
    }

    protected override void Update()
    {
        // Without the IsShown check, Escape would bring up the players' boards even while this
        // view is hidden.
        if (IsShown && Engine.Input.GetKeyDown(Key.Escape)) OnCloseClick();
    }

    /// <summary>The rows of this page, one line per player in each column.</summary>
    public void Fill()
    {
        var roster = PlayerSession.Roster;
        if (roster is null) return;
        var results = ClassResults.Read(roster);
        // Rounds up: 23 players give (23 + 9) / 10 = 3 pages. An empty roster still counts as one
        // page, which keeps the clamp below valid.
        var pages = Math.Max(1, (roster.Players.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page, 0, pages - 1);
        var n = new StringBuilder();
        var l = new StringBuilder();
        var s = new StringBuilder();
        var m = new StringBuilder();
        var t = new StringBuilder();
        foreach (var player in roster.Players.Skip(page * RowsPerPage).Take(RowsPerPage))
        {
            var rows = results.Where(r => r.Player.Id == player.Id).ToList();
            var played = rows.Where(r => r.Plays > 0).ToList();
            n.AppendLine(player.Name);
            // Levels done show their number and the others a dash, for example "1 - 3".
            l.AppendLine(string.Join(' ', rows.Select(r => r.Done ? r.Level.ToString(CultureInfo.InvariantCulture) : "-")));
            // Sums over played levels only: 3 of 5 and 4 of 6 become "7 / 11". A player without
            // plays gets a dash, which keeps the line count equal.
            s.AppendLine(played.Count == 0 ? "-" : $"{played.Sum(r => r.SafeFirst)} / {played.Sum(r => r.Decisions)}");
            m.AppendLine(played.Count == 0 ? "-" : played.Sum(r => r.MissedLooks).ToString(CultureInfo.InvariantCulture));
            var lastPlayed = played.Max(r => r.LastPlayedUtc);
            t.AppendLine(lastPlayed is { } when ? when.ToLocalTime().ToString("dd.MM HH:mm", CultureInfo.InvariantCulture) : "-");
        }
        Set(names, n);
        Set(levels, l);
        Set(safe, s);
        Set(missed, m);
        Set(last, t);
        if (pageButtons.IsPresent()) pageButtons.SetActive(pages > 1);
        Log.Info($"Teacher's view: {roster.Players.Count} player(s), page {page + 1} of {pages}");
    }

    public void OnPageClick(int step)
    {
        // May step out of range; Fill clamps it, so turning past either end stays on that page.
        page += step;
        Fill();
    }

    /// <summary>One A4 certificate per player, in the current language, named by number and a plain form of the name.</summary>
    public void OnCertificatesClick()
    {
        var roster = PlayerSession.Roster;
        // A roster without a folder has nowhere to write, and Print would throw for it, so this
        // returns before any message.
        if (roster?.Folder is not { } folder) return;
        var ok = true;
        try
        {
            // The first failure ends the loop; certificates already written stay on disk, and the
            // failure message is shown.
            foreach (var player in roster.Players) CertificatePrinter.Print(Engine, roster, player);
            Log.Info($"Certificates written to {Path.Combine(folder, CertificatesFolder)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Could not write the certificates: {ex.Message}");
            ok = false;
        }
        if (message.IsPresent()) message.Show(ok ? writtenText : failedText);
    }

    public void OnCloseClick()
    {
        if (panel.IsPresent()) panel.SetActive(false);
        _from?.Show();
    }

    private static void Set(Text? text, StringBuilder lines)
    {
        // AppendLine leaves a line break after the last row, which is trimmed here.
        if (text.IsPresent()) text.Value = lines.ToString().TrimEnd('\n', '\r');
    }
}
