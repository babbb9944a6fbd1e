using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>The controls of the standard menu, filled by the scene.</summary>
public sealed class StandardMenu
{
    public IntroController? introController;
    public SceneObject? sectionLevelSelect;
    public SceneObject? levelSelectionShadow;
    public SceneObject? imageTrivol;
    public Button? buttonPlay;
    public Button? buttonSettings;
    public Button? buttonInformation;
    public Button? buttonSettingsSound;
    public Button? buttonLanguagePL;
    public Button? buttonLanguageEN;
    public Button? buttonTutorial;
    public Button? buttonTutorialInLevelSelect;
    public Image? imageSoundToggleGraphic;
    public Button? buttonBack;
    /// <summary>
    /// Starts empty, not null, so a loop over it simply does nothing before filling; entries may be
    /// null.
    /// </summary>
    public Button?[] buttonsLevels = [];
    public ScrollView? scrollViewInformation;
    public ScrollView? scrollViewTutorial;

    /// <summary>The settings screen's ring, subtitles, captions and turning (a <see cref="SettingsScreen"/>).</summary>
    public SceneObject? settingsOptions;

    /// <summary>Ends the game from Home.</summary>
    public Button? buttonQuit;
}
