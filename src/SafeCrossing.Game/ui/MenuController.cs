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

    // The screens and their handlers arrive with the menu scenes.
    public virtual void OnBackAction() { }

    public virtual void OnSettingClick() { }

    public virtual void OnPlayClick() { }

    public virtual void OnInformationClick() { }

    public virtual void OnLevelItemClick(int levelIndex) => ApplicationController.Instance?.StartLevel(levelIndex);

    public virtual void OnTutorialClick() { }

    public virtual void OnSettingsSoundClick() { }

    public virtual void OnLanguageChangeClick(int buttonClicked) => Localization.Language = buttonClicked == 0 ? GameLanguage.Polish : GameLanguage.English;
}
