/*
 * Collects a new player's name from keystrokes and turns it into the current player. PlayersScreen
 * calls Open, which clears the text, and Update then edits it each frame while the panel is
 * active. Enter leads to the roster and the Home screen, Escape back to the players' boards. A
 * refused name keeps the panel and its text, so it can be corrected.
 */
using System.Globalization;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App.Players;

namespace SafeCrossing.Game.Ui.Players;

/// <summary>
/// "Add a player": a name typed on the keyboard, Polish letters included (as the keyboard
/// layout makes them), Backspace to correct, Enter to add and play as the new player.
/// </summary>
public sealed class AddPlayerScreen : Component
{
    public SceneObject? panel;
    public Text? field;
    public MenuMessage? message;
    public LocalizationString? emptyText;
    public LocalizationString? takenText;
    public LocalizationString? fullText;
    public LocalizationString? notSavedText;

    [NotSceneField] public string typed = "";

    private PlayersScreen? _from;

    public bool IsShown => panel.IsPresent() && panel.ActiveSelf;

    public void Open(PlayersScreen from)
    {
        _from = from;
        typed = "";
        if (panel.IsPresent()) panel.SetActive(true);
        ShowField();
        Log.Info("Add a player");
    }

    protected override void Update()
    {
        if (!IsShown) return;
        var input = Engine.Input;
        var before = typed;
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            // Length counts text elements, so a letter with a combining mark is one; at the limit
            // further characters are dropped.
            if (new StringInfo(typed).LengthInTextElements < PlayerName.MaxLength) typed += c;
        }
        if (input.GetKeyDown(Key.Backspace) && typed.Length > 0)
        {
            // Removes a whole text element, not half a surrogate pair. The guard above matters:
            // empty text would ask for a length of -1, which throws.
            var info = new StringInfo(typed);
            typed = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        }
        if (typed != before) ShowField();
        if (input.GetKeyDown(Key.Enter)) OnOkClick();
        else if (input.GetKeyDown(Key.Escape)) OnCancelClick();
    }

    public void OnOkClick()
    {
        var roster = PlayerSession.Roster;
        if (roster is null) return;
        // On a fresh computer the first name typed names the one unnamed player instead of joining it.
        var problem = "";
        // Add runs only when the takeover returns null; otherwise problem keeps its empty start
        // value.
        var player = roster.TakeOverUntouchedFirst(typed) ?? roster.Add(typed, out problem);
        if (player is null)
        {
            // Any reason not named here falls back to emptyText.
            var text = problem switch { "taken" => takenText, "full" => fullText, "not-saved" => notSavedText, _ => emptyText };
            if (message.IsPresent()) message.Show(text);
            return;
        }
        PlayerSession.Switch(player);
        Hide();
        _from?.menu?.ShowScreen(MenuController.Screen.Home);
    }

    public void OnCancelClick()
    {
        Hide();
        _from?.Show();
    }

    private void Hide()
    {
        if (panel.IsPresent()) panel.SetActive(false);
    }

    private void ShowField()
    {
        if (field.IsPresent()) field.Value = typed + "_";
    }
}
