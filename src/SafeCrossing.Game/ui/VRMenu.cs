using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>The controls of the headset menu, filled by the scene: gaze buttons and plain objects.</summary>
public sealed class VRMenu
{
    public SceneObject? imageTrivol;
    public SceneObject? sectionLevelSelect;
    public SceneObject? scrollViewInformation;
    public VRButton? buttonPlay;
    public VRButton? buttonSettings;
    public VRButton? buttonInformation;
    public VRButton? buttonChangeMode;
    /// <summary>
    /// Starts as an empty array, so it can be looped over before it is filled; an entry may still
    /// be null.
    /// </summary>
    public VRButton?[] buttonsLevels = [];
    public VRButton? buttonTutorial;
    public VRButton? buttonTutorialInLevelSelect;
    public VRButton? buttonSettingsSound;
    public SceneObject? objectSoundOn;
    public SceneObject? objectSoundOff;
    public VRButton? buttonBack;
    public VRButton? buttonLanguagePL;
    public VRButton? buttonLanguageEN;
    public SceneObject? scrollViewTutorial;

    /// <summary>The settings screen's ring, subtitles, captions and turning (a <see cref="SettingsScreen"/>).</summary>
    public SceneObject? settingsOptions;
}
