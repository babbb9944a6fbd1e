using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Ui;

/// <summary>
/// The main menu. This first slice registers the menu with the application controller and
/// puts the game in the menu state; its screens arrive with the menu scenes.
/// </summary>
public class MenuController : Component
{
    public enum Screen
    {
        Home = 0,
        Settings = 1,
        Information = 2,
        LevelSelect = 3,
        Tutorial = 4,
        NONE = 5,
    }

    public enum MenuType
    {
        Standard = 0,
        VR = 1,
    }

    public MenuType menuType;

    public Screen currentActiveScreen = Screen.Home;

    protected override void OnEnable()
    {
        ApplicationController.Instance?.AssignMenuController(this);
        Initialize();
    }

    public virtual void Initialize() => ApplicationController.Instance?.ChangeGameState(GameState.Menu);

    public virtual void ShowMenuScreen()
    {
        SceneObject.SetActive(true);
        currentActiveScreen = Screen.Home;
    }
}
