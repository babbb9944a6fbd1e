/*
 * Builds the world in which the menu tests run. The constructor only registers scene builders by
 * name; Open starts the application with its shared objects, sets the presentation and loads the
 * matching menu, and the builders then create the controls. Menu, Std, Vr and Sound go through
 * static instances and can be used only after Open. Tests compare sprites and materials by
 * reference with the instances held here, so these are created once for each fixture.
 */
using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Ui;

/// <summary>
/// Both menu scenes built in code with every control of their records, a sound manager and the
/// shared references, and level scenes for the first two levels only (the rest are still being made).
/// The headset menu's camera carries the gaze ray, its input and the shared ring.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// The levels that have a scene here. Any other level is treated by the menu as still to come,
    /// which the tests of the coming marks depend on.
    /// </summary>
    public static readonly string[] ReadyLevels = [TagManager.SCENE_NAME_LEVEL1, TagManager.SCENE_NAME_LEVEL2];

    /// <summary>
    /// A test passes its own store to control where progress is written; without one, a new store
    /// is made for this fixture alone.
    /// </summary>
    public MenuFixture(KeyValueStore? store = null)
    {
        Store = store ?? new KeyValueStore();
        World = new GameWorld(Store);
        // The builders run when a scene is loaded, not here, so returning to a menu builds a fresh
        // set of controls.
        World.AddScene(TagManager.SCENE_NAME_MENU, BuildStandard);
        World.AddScene(TagManager.SCENE_NAME_VR_MENU, BuildHeadset);
        World.AddScene("Practice", e => new SceneObject(e, "Practice"));
        foreach (var level in ReadyLevels) World.AddScene(level, e => new SceneObject(e, "Level"));
    }

    public GameWorld World { get; }

    public KeyValueStore Store { get; }

    public GameEngine Engine => World.Engine;

    public AudioClip Music { get; } = TestClips.Of(30f, "menu-music");

    public Sprite SoundOn { get; } = Picture("sound-on");
    public Sprite SoundOff { get; } = Picture("sound-off");
    public Sprite PlOn { get; } = Picture("pl-on");
    public Sprite PlOff { get; } = Picture("pl-off");
    public Sprite EnOn { get; } = Picture("en-on");
    public Sprite EnOff { get; } = Picture("en-off");
    public LocalizationSprite Tutorial { get; } = new() { valuePL = Picture("tutorial-pl"), valueEN = Picture("tutorial-en") };
    public Material VrPlOn { get; } = new("pl-on");
    public Material VrPlOff { get; } = new("pl-off");
    public Material VrEnOn { get; } = new("en-on");
    public Material VrEnOff { get; } = new("en-off");
    public LocalizationMaterial VrTutorial { get; } = new() { valuePL = new Material("tutorial-pl"), valueEN = new Material("tutorial-en") };

    public LocalizationString Coming { get; } = new() { valuePL = "Wkrótce!", valueEN = "Coming soon!" };

    public LocalizationString SaveFailed { get; } = new() { valuePL = "Nie zapisano.", valueEN = "Not saved." };
    public LocalizationString Words { get; } = new() { valuePL = "Witaj", valueEN = "Hello" };

    /// <summary>
    /// Looked up on each call, because a scene change replaces the controller. Before Open there is
    /// no application to ask.
    /// </summary>
    public MenuController Menu => ApplicationController.Instance!.GetMenuController()!;

    public SoundManager Sound => SoundManager.Instance!;

    public StandardMenu Std => Menu.stdMenu;

    public VRMenu Vr => Menu.vrMenu;

    /// <summary>Starts the application and opens the menu of the presentation, stepping until it shows.</summary>
    public MenuFixture Open(VRMode mode = VRMode.None)
    {
        var app = World.Start(e =>
        {
            var soundHost = new SceneObject(e, "SoundManager");
            // The sound manager is given its narrator source while inactive, so it does not wake
            // without one.
            soundHost.SetActive(false);
            var lector = new SceneObject(e, "Lector", soundHost.Transform).AddComponent<AudioSource>();
            soundHost.AddComponent<SoundManager>().activeLectorSource = lector;
            soundHost.SetActive(true);
            // Hands the menu the same sprite and material instances that the fixture exposes,
            // which is what makes the reference comparisons in the tests work.
            var refs = new SceneObject(e, "References").AddComponent<ReferencesManager>();
            refs.SpriteSoundOn = SoundOn;
            refs.SpriteSoundOff = SoundOff;
            refs.SpriteLangButtonOnPL = PlOn;
            refs.SpriteLangButtonOffPL = PlOff;
            refs.SpriteLangButtonOnEN = EnOn;
            refs.SpriteLangButtonOffEN = EnOff;
            refs.SpriteTutorialButton = Tutorial;
            refs.MaterialLangButtonOnPL = VrPlOn;
            refs.MaterialLangButtonOffPL = VrPlOff;
            refs.MaterialLangButtonOnEN = VrEnOn;
            refs.MaterialLangButtonOffEN = VrEnOff;
            refs.MaterialTutorialVRButton = VrTutorial;
        });
        // The mode is set before the scene starts, so the menu finds its presentation already
        // chosen.
        app.ChangeVRMode(mode, false);
        app.StartScene(mode == VRMode.Cardboard ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU);
        // A few steps let the scene load and the controller start, so a test can click at once.
        World.Step(3);
        return this;
    }

    /// <summary>
    /// Bounded at 300, so a scene that never arrives ends the wait instead of hanging the test.
    /// </summary>
    public void StepUntilScene(string name) => World.StepUntil(() => World.SceneName == name, 300);

    /// <summary>
    /// Fails the test with the missing path in the message, rather than with a null reference
    /// further on.
    /// </summary>
    public SceneObject Find(string path) => Engine.Scenes.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'");

    /// <summary>
    /// A blank picture of 4 by 4 pixels with four bytes each, 64 in all. Each call makes a new
    /// instance, so two pictures are told apart by reference and not by content.
    /// </summary>
    private static Sprite Picture(string name) => new(new Texture(name, 4, 4, new byte[4 * 4 * 4]), name);

    /// <summary>
    /// Makes the part both menus share. The returned controller sits on an inactive object; the
    /// caller fills in its controls and activates it last, so it starts with a complete record.
    /// </summary>
    private MenuController AddMenu(GameEngine e, MenuController.MenuType type)
    {
        var menuObject = new SceneObject(e, "Menu");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MenuController>();
        menu.menuType = type;
        menu.menuMusic = Music;
        var message = new SceneObject(e, "Message", menuObject.Transform).AddComponent<MenuMessage>();
        message.panel = new SceneObject(e, "Panel", message.Transform);
        // The message begins hidden because only its panel is switched off; the component itself
        // sits on the parent and can show the panel later.
        message.panel.SetActive(false);
        message.text = new SceneObject(e, "Words", message.panel.Transform).AddComponent<Text>();
        menu.levelMessage = message;
        menu.levelComingText = Coming;
        menu.saveFailedText = SaveFailed;
        return menu;
    }

    private void BuildStandard(GameEngine e)
    {
        var menu = AddMenu(e, MenuController.MenuType.Standard);
        var root = menu.Transform;
        // Makes a button under the menu root, hidden unless asked otherwise. The initial state
        // matches Home, where only a few controls are shown.
        Button Control(string name, bool shown = false)
        {
            var o = new SceneObject(e, name, root);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            o.SetActive(shown);
            return b;
        }
        var m = menu.stdMenu;
        m.imageTrivol = new SceneObject(e, "Title", root);
        m.buttonPlay = Control("Play", true);
        m.buttonSettings = Control("Settings", true);
        m.buttonInformation = Control("Information", true);
        m.buttonSettingsSound = Control("Sound");
        m.imageSoundToggleGraphic = new SceneObject(e, "Icon", m.buttonSettingsSound.Transform).AddComponent<Image>();
        m.buttonLanguagePL = Control("LanguagePL");
        m.buttonLanguageEN = Control("LanguageEN");
        m.buttonTutorial = Control("Tutorial");
        m.buttonBack = Control("Back");
        var section = new SceneObject(e, "LevelSelect", root);
        m.sectionLevelSelect = section;
        m.buttonTutorialInLevelSelect = Control("TutorialInLevels", true);
        m.buttonTutorialInLevelSelect.Transform.SetParent(section.Transform);
        var levels = new Button?[TagManager.LevelCount];
        for (var i = 0; i < levels.Length; i++)
        {
            // Names count from 1 and indices from 0, so "Level1" carries index 0. Each button is
            // active itself and is hidden through its section.
            var b = Control($"Level{i + 1}", true);
            b.Transform.SetParent(section.Transform);
            b.Transform.LocalScale = new(MenuController.LevelScale);
            AddLevel(e, b.SceneObject, i);
            levels[i] = b;
        }
        m.buttonsLevels = levels;
        // Placed inside the level section, so it is seen only when that section is shown and the
        // offer itself is active.
        menu.practiceOffer = Control("Practice").SceneObject;
        menu.practiceOffer.Transform.SetParent(section.Transform);
        section.SetActive(false);
        m.buttonQuit = Control("Quit");
        m.levelSelectionShadow = new SceneObject(e, "Shadow", root);
        m.levelSelectionShadow.SetActive(false);
        m.scrollViewInformation = View(e, root, "InformationView");
        m.scrollViewTutorial = View(e, root, "TutorialView");
        menu.cameraFade = Fade(e);
        // Activated only now, with every field of the record filled, since activation starts the
        // controller.
        menu.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Makes a hidden page with an empty text and a refresh component that has no string yet; a
    /// test assigns one when it needs the words to change.
    /// </summary>
    private static ScrollView View(GameEngine e, Transform root, string name)
    {
        var o = new SceneObject(e, name, root);
        var view = o.AddComponent<ScrollView>();
        var words = new SceneObject(e, "Words", o.Transform);
        words.AddComponent<Text>();
        words.AddComponent<LocalizationRefresh_TMP>();
        o.SetActive(false);
        return view;
    }

    private static VRCameraFade Fade(GameEngine e)
    {
        var host = new SceneObject(e, "Fade");
        // Inactive until the fade has its image, the same order as for the other components with
        // references.
        host.SetActive(false);
        var fade = host.AddComponent<VRCameraFade>();
        fade.m_FadeImage = new SceneObject(e, "FadeImage").AddComponent<Image>();
        host.SetActive(true);
        return fade;
    }

    /// <summary>
    /// Adds both stars and the coming mark in their default state. The menu sets which of them
    /// show, so a test never reads the state given here as a result.
    /// </summary>
    private static void AddLevel(GameEngine e, SceneObject button, int index)
    {
        var level = button.AddComponent<LevelButton>();
        level.LevelIndex = index;
        level.StarCompleted = new SceneObject(e, "StarDone", button.Transform);
        level.StarNotComleted = new SceneObject(e, "StarTodo", button.Transform);
        level.ComingMark = new SceneObject(e, "Soon", button.Transform);
    }

    private void BuildHeadset(GameEngine e)
    {
        var camera = new SceneObject(e, "MainCamera") { Tag = "MainCamera" };
        // The ray, its input and the ring refer to one another, so the camera is activated only
        // after these links are set.
        camera.SetActive(false);
        camera.AddComponent<RenderCamera>();
        var input = camera.AddComponent<VRInput>();
        var radial = camera.AddComponent<SelectionRadial>();
        radial.m_VRInput = input;
        radial.m_Selection = new SceneObject(e, "Ring", camera.Transform).AddComponent<Image>();
        var ray = camera.AddComponent<VREyeRaycaster>();
        ray.m_Camera = camera.Transform;
        ray.m_VrInput = input;
        camera.SetActive(true);

        var menu = AddMenu(e, MenuController.MenuType.VR);
        var root = menu.Transform;
        // Counts the gaze buttons across both parents. Nine are made on the root and one for the
        // tutorial in the levels, taking 0 to 9, so Level1 stands at x = 10 and Level2 at x = 11.
        var x = 0;
        VRButton Control(string name, VRButton.VRButtonType type, bool shown = false, Transform? parent = null)
        {
            var o = new SceneObject(e, name, parent ?? root);
            // Side by side, a metre apart and two ahead, so the gaze can rest on any one of them.
            o.Transform.Position = new(x++ * 1f, 0f, 2f);
            o.AddComponent<MeshRenderer>();
            // With 0.8 of width at a spacing of 1, neighbours leave a gap of 0.2, so a ray at the
            // centre of one button meets no other.
            o.AddComponent<BoxCollider>().Size = new(0.8f, 0.4f, 0.1f);
            o.AddComponent<VRInteractiveItem>();
            var b = o.AddComponent<VRButton>();
            b.type = type;
            o.SetActive(shown);
            return b;
        }
        var m = menu.vrMenu;
        m.imageTrivol = new SceneObject(e, "Title", root);
        m.buttonPlay = Control("Play", VRButton.VRButtonType.Play, true);
        m.buttonSettings = Control("Settings", VRButton.VRButtonType.Options, true);
        m.buttonInformation = Control("Information", VRButton.VRButtonType.Information, true);
        m.buttonChangeMode = Control("ChangeMode", VRButton.VRButtonType.ChangeMode, true);
        m.buttonSettingsSound = Control("Sound", VRButton.VRButtonType.ChangeSound);
        // Both sound marks are made active; the controller decides which one stays when the
        // settings are shown.
        m.objectSoundOn = new SceneObject(e, "SoundOn", root);
        m.objectSoundOff = new SceneObject(e, "SoundOff", root);
        m.buttonLanguagePL = Control("LanguagePL", VRButton.VRButtonType.LanguagePolish);
        m.buttonLanguageEN = Control("LanguageEN", VRButton.VRButtonType.LanguageEnglish);
        m.buttonTutorial = Control("Tutorial", VRButton.VRButtonType.Tutorial);
        m.buttonBack = Control("Back", VRButton.VRButtonType.Back);
        var section = new SceneObject(e, "LevelSelect", root);
        m.sectionLevelSelect = section;
        // The parent is passed in directly here, so the button is created inside the section and
        // hides with it.
        m.buttonTutorialInLevelSelect = Control("TutorialInLevels", VRButton.VRButtonType.Tutorial, true, section.Transform);
        var levels = new VRButton?[TagManager.LevelCount];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = Control($"Level{i + 1}", VRButton.VRButtonType.Level, true, section.Transform);
            AddLevel(e, levels[i]!.SceneObject, i);
        }
        m.buttonsLevels = levels;
        section.SetActive(false);
        m.scrollViewInformation = new SceneObject(e, "InformationView", root);
        m.scrollViewInformation.SetActive(false);
        m.scrollViewTutorial = new SceneObject(e, "TutorialView", root);
        m.scrollViewTutorial.SetActive(false);
        menu.cameraFade = Fade(e);
        // Last, as in the standard menu: the controller must not start before its record and its
        // fade are complete.
        menu.SceneObject.SetActive(true);
    }

    /// <summary>Turns the headset camera to look straight at a gaze button, or away from all of them.</summary>
    public void LookAt(VRButton? button)
    {
        // The main camera is the one the headset scene builds, so that menu must be open. With no
        // button the camera looks 5 up and 1 back, while the buttons lie 2 ahead, so the gaze
        // meets none of them.
        var camera = CameraCache.Main!.Transform;
        camera.LookAt(button is null ? camera.Position + new System.Numerics.Vector3(0, 5, -1) : button.Transform.Position);
    }

    /// <summary>
    /// Ends the world and with it the scenes built here, so a later fixture can start its own
    /// application.
    /// </summary>
    public void Dispose() => World.Dispose();
}
