using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.App.Players;

namespace SafeCrossing.Game.Ui.Players;

/// <summary>
/// "Who is playing?": a page of large name boards, each with the player's colour and shape, a
/// board to add a player and the way to the teacher's view. Opens by itself at start when
/// there is more than one player; the badge on the menu's Home screen opens it again.
/// </summary>
public sealed class PlayersScreen : Component
{
    public SceneObject? panel;
    public SceneObject?[] boards = [];
    public Image?[] boardPanels = [];
    public Image?[] boardShapes = [];
    public Text?[] boardNames = [];
    public SceneObject? pageButtons;
    public SceneObject? badge;
    public Text? badgeName;
    public MenuController? menu;
    public AddPlayerScreen? adder;
    public TeacherView? teacher;
    public TwoStepConfirmation? teacherConfirmation;

    /// <summary>The headset menu's signs stand in the same place as the boards: they are put away while the boards show.</summary>
    public bool hideMenuWhileOpen;

    [NotSceneField] public int page;

    private static bool _open;
    private static bool _takesKeys;

    /// <summary>Whether one of the players' screens covers the menu now (the menu's own keys wait).</summary>
    public static bool IsOpen => _open;

    /// <summary>A name is being typed or the teacher's view is open: Escape closes that, in either menu.</summary>
    public static bool TakesKeys => _takesKeys;

    internal static void ResetClassWideState() => _open = _takesKeys = false;

    protected override void Start()
    {
        if (PlayerSession.AskWhoIsPlaying)
        {
            PlayerSession.AskWhoIsPlaying = false;
            Show();
        }
        else Close();
    }

    protected override void OnDisable() => _open = _takesKeys = false;

    protected override void Update()
    {
        var covering = (panel.IsPresent() && panel.ActiveSelf) || (adder.IsPresent() && adder.IsShown) || (teacher.IsPresent() && teacher.IsShown);
        _open = covering;
        _takesKeys = (adder.IsPresent() && adder.IsShown) || (teacher.IsPresent() && teacher.IsShown);
        var onHome = menu.IsPresent() && menu.currentActiveScreen == MenuController.Screen.Home && !covering;
        if (badge.IsPresent() && badge.ActiveSelf != onHome) badge.SetActive(onHome);
        if (onHome && badgeName.IsPresent() && PlayerSession.Roster is { } roster && badgeName.Value != roster.Current.Name) badgeName.Value = roster.Current.Name;
    }

    public void Show()
    {
        _open = true;
        if (hideMenuWhileOpen && menu.IsPresent()) menu.HideCurrentScreen();
        if (panel.IsPresent()) panel.SetActive(true);
        Fill();
        Log.Info($"Who is playing? {PlayerSession.Roster?.Players.Count ?? 0} player(s)");
    }

    public void Close()
    {
        if (panel.IsPresent()) panel.SetActive(false);
        teacherConfirmation?.Reset();
    }

    /// <summary>Puts the players of this page on the boards; boards past the last player are hidden.</summary>
    public void Fill()
    {
        var players = PlayerSession.Roster?.Players ?? [];
        var perPage = Math.Max(1, boards.Length);
        var pages = Math.Max(1, (players.Count + perPage - 1) / perPage);
        page = Math.Clamp(page, 0, pages - 1);
        for (var slot = 0; slot < boards.Length; slot++)
        {
            var index = page * perPage + slot;
            var board = boards[slot];
            if (!board.IsPresent()) continue;
            var shown = index < players.Count;
            board.SetActive(shown);
            if (!shown) continue;
            var player = players[index];
            if (slot < boardNames.Length && boardNames[slot].IsPresent()) boardNames[slot]!.Value = player.Name;
            if (slot < boardPanels.Length && boardPanels[slot].IsPresent() && Color.TryParseHex(player.Colour, out var colour)) boardPanels[slot]!.Color = colour;
            if (slot < boardShapes.Length && boardShapes[slot].IsPresent()) boardShapes[slot]!.Sprite = Engine.Content.Load<Sprite>(player.Shape);
        }
        if (pageButtons.IsPresent()) pageButtons.SetActive(pages > 1);
    }

    public void OnBoardClick(int slot)
    {
        var roster = PlayerSession.Roster;
        var index = page * Math.Max(1, boards.Length) + slot;
        if (roster is null || index < 0 || index >= roster.Players.Count) return;
        PlayerSession.Switch(roster.Players[index]);
        Close();
        menu?.ShowScreen(MenuController.Screen.Home);
    }

    public void OnPageClick(int step)
    {
        page += step;
        Fill();
    }

    public void OnAddClick()
    {
        Close();
        adder?.Open(this);
    }

    /// <summary>The teacher's view asks twice, so a child who taps it once stays in the game.</summary>
    public void OnTeacherClick()
    {
        if (teacherConfirmation is not null && !teacherConfirmation.Press()) return;
        Close();
        teacher?.Open(this);
    }

    public void OnBadgeClick() => Show();

    public void OnCloseClick() => Close();
}
