/*
 * Drives the application controller through a GameWorld whose small scenes are built in code.
 * Start brings the controller up in the Loader scene; a test then asks for a mode, level or menu
 * and steps frames, because scene loads and device changes land in later frames. Results are read
 * from the controller, the active scene, the VR device and the captured log. The controller is
 * reached through a class-wide instance, so each test disposes its world when it ends.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.App;

public class ApplicationControllerTests
{
    /// <summary>
    /// Registers both menus and one level under the names the controller asks for. The builders run
    /// when a scene is loaded, so a test pays only for the scenes it visits.
    /// </summary>
    private static GameWorld WithMenus()
    {
        var world = new GameWorld();
        world.AddScene("MainMenu", e => new SceneObject(e, "Menu").AddComponent<MenuController>().menuType = MenuController.MenuType.Standard);
        world.AddScene("VRMenu", e =>
        {
            // The object stays inactive while the component is added, so menuType is already VR
            // when the menu is switched on.
            var o = new SceneObject(e, "Menu");
            o.SetActive(false);
            o.AddComponent<MenuController>().menuType = MenuController.MenuType.VR;
            o.SetActive(true);
        });
        world.AddScene("01.village01", e =>
        {
            // The level puts the controller in the InGame state itself, so the controller must
            // exist before this scene loads: call Start first. The two named objects let a test
            // see which set of controls is showing.
            var ui = new SceneObject(e, "UI").AddComponent<IngameUIController>();
            ui.vrObjects = [new SceneObject(e, "VrControls")];
            ui.nonVrObjects = [new SceneObject(e, "FlatControls")];
            ApplicationController.Instance!.ChangeGameState(GameState.InGame);
        });
        return world;
    }

    /// <summary>
    /// A display that reports a refresh rate of 0 gets a target of 60 frames; a reported 75 is
    /// taken over as it is.
    /// </summary>
    [Theory]
    [InlineData(75, 75)]
    [InlineData(0, 60)]
    public void Start_up_makes_the_singleton_survive_keeps_the_screen_on_and_sets_the_frame_rate(int refresh, int expectedRate)
    {
        using var world = WithMenus();
        world.Engine.Display.RefreshRate = refresh;
        var app = world.Start();
        Assert.Same(app, ApplicationController.Instance);
        Assert.True(app.IntroPlayed);
        Assert.Equal(10, app.LevelsProgress.Length);
        Assert.Equal(VRMode.None, app.CurrentVRMode);
        Assert.Equal(GameState.Menu, app.CurrentGameState);
        Assert.True(world.Engine.Display.NeverSleep);
        Assert.Equal(expectedRate, world.Engine.Display.TargetFrameRate);

        // Leaving the Loader scene would destroy an ordinary object of that scene, so finding the
        // same controller present afterwards shows that it outlives scene loads.
        world.Engine.Scenes.LoadScene("MainMenu");
        world.Step();
        Assert.Same(app, ApplicationController.Instance);
        Assert.True(app.IsPresent());
    }

    [Fact]
    public void A_second_controller_is_destroyed_the_first_keeps_its_state_and_progress_is_read_again()
    {
        var store = new KeyValueStore();
        using var log = LogCapture.Start();
        using var world = new GameWorld(store);
        world.AddScene("Second", e => new SceneObject(e, "Duplicate").AddComponent<ApplicationController>());
        var app = world.Start();
        app.ChangeVRMode(VRMode.Cardboard, false);
        app.ChangeGameState(GameState.InGame);
        // Written behind the controller's back after start-up, so flag 1 can come only from the
        // read that the second controller sets off. The log counts confirm it: one fresh start on
        // the empty store, then one load.
        store.SetString("LEVELS_COMPLETED", "0.1.");

        world.Engine.Scenes.LoadScene("Second");
        world.Step(2);

        Assert.Same(app, ApplicationController.Instance);
        Assert.Equal(VRMode.Cardboard, app.CurrentVRMode);
        Assert.Equal(GameState.InGame, app.CurrentGameState);
        Assert.True(app.LevelsProgress[1]);
        Assert.Equal([app], world.Engine.FindObjectsOfType<ApplicationController>());
        Assert.Equal(1, log.Count("Loaded data from file"));
        Assert.Equal(1, log.Count("No data avaiable, creating fresh one"));
    }

    /// <summary>
    /// The two waits bracket the delay: 0.95 s after the call the level is still active, and at
    /// 1.05 s the menu of the current mode has replaced it.
    /// </summary>
    [Theory]
    [InlineData(VRMode.None, "MainMenu")]
    [InlineData(VRMode.Cardboard, "VRMenu")]
    public void The_menu_of_the_mode_loads_one_second_after_the_call(VRMode mode, string menu)
    {
        using var world = WithMenus();
        var app = world.Start();
        app.ChangeVRMode(mode, false);
        world.Step();
        app.StartLevel(0);
        world.Step();
        Assert.Equal("01.village01", world.SceneName);

        app.LoadMenuScene();
        world.StepSeconds(0.95f);
        Assert.Equal("01.village01", world.SceneName);
        world.StepSeconds(0.1f);
        Assert.Equal(menu, world.SceneName);
    }

    /// <summary>
    /// In a level the switch changes the mode and the controls but requests no menu: three more
    /// frames pass and the level is still the active scene.
    /// </summary>
    [Fact]
    public void Switching_the_menu_mode_in_a_level_only_leaves_the_headset_view()
    {
        using var log = LogCapture.Start();
        using var world = WithMenus();
        var app = world.Start();
        app.ChangeVRMode(VRMode.Cardboard, false);
        app.StartLevel(0);
        world.Step(2);

        app.SwitchMenuMode();
        world.Step(3);
        Assert.Equal("01.village01", world.SceneName);
        Assert.Equal(VRMode.None, app.CurrentVRMode);
        Assert.True(log.Contains("Changing VR mode to None"));
        Assert.Equal("None", world.Engine.Vr.LoadedDeviceName);
        // The in-level interface follows the mode.
        Assert.True(world.Engine.Scenes.ActiveScene.Find("FlatControls")!.ActiveSelf);
        Assert.False(world.Engine.Scenes.ActiveScene.Find("VrControls")!.ActiveSelf);
    }

    /// <summary>
    /// The two directions differ in timing. Going to the headset menu takes two steps because it
    /// loads in the background, while the way back to the standard menu lands in one.
    /// </summary>
    [Fact]
    public void Switching_the_menu_mode_in_a_menu_loads_the_other_menu_the_headset_one_in_the_background()
    {
        using var log = LogCapture.Start();
        using var world = WithMenus();
        var app = world.Start();
        world.Engine.Scenes.LoadScene("MainMenu");
        world.Step();

        app.SwitchMenuMode();
        Assert.True(log.Contains("Changing to VR mode"));
        Assert.True(log.Contains("ChangeVrMode Cardboard"));
        world.Step();
        Assert.Equal("MainMenu", world.SceneName); // a background load lands a frame later
        world.Step();
        Assert.Equal("VRMenu", world.SceneName);
        Assert.Equal("cardboard", world.Engine.Vr.LoadedDeviceName);
        Assert.True(world.Engine.Vr.IsDeviceActive);
        Assert.Equal(MenuController.MenuType.VR, app.menuController!.menuType);

        app.SwitchMenuMode();
        Assert.True(log.Contains("Changing to standard mode"));
        world.Step();
        Assert.Equal("MainMenu", world.SceneName);
        Assert.Equal(VRMode.None, app.CurrentVRMode);
    }

    /// <summary>
    /// No level has been loaded here, so there is no in-game interface instance, and the mode
    /// change has to work without one.
    /// </summary>
    [Fact]
    public void Changing_the_mode_in_a_menu_touches_no_level_interface()
    {
        using var world = WithMenus();
        var app = world.Start();
        app.ChangeVRMode(VRMode.Cardboard, false);
        world.Step();
        Assert.Equal(VRMode.Cardboard, app.CurrentVRMode);
        Assert.Null(IngameUIController.Instance);
    }

    /// <summary>
    /// Refreshing to None first loads the cardboard device, seen after one step, and ends on None
    /// within three more. A sequence count of 0 shows that the wait has finished and left nothing
    /// running.
    /// </summary>
    [Fact]
    public void A_refresh_passes_through_the_other_device_and_waits_for_it()
    {
        using var world = WithMenus();
        var app = world.Start();
        app.RefreshVrMode(VRMode.None);
        world.Step();
        Assert.Equal("cardboard", world.Engine.Vr.LoadedDeviceName);
        world.Step(3);
        Assert.Equal("None", world.Engine.Vr.LoadedDeviceName);
        Assert.True(world.Engine.Vr.Enabled);
        Assert.Equal(0, app.RunningSequenceCount);
    }

    /// <summary>
    /// With no headset device to load, the wait in the middle of the refresh has nothing to end it,
    /// so the sequence is still running after 120 steps. There is no time limit on it within that
    /// span.
    /// </summary>
    [Fact]
    public void A_refresh_keeps_waiting_where_the_headset_device_never_becomes_active()
    {
        using var world = new GameWorld(vrDevices: []);
        var app = world.Start();
        app.RefreshVrMode(VRMode.None);
        world.Step(120);
        Assert.Equal(1, app.RunningSequenceCount);
    }

    [Fact]
    public void A_level_index_outside_the_table_asks_for_no_scene_and_the_game_stays()
    {
        using var world = WithMenus();
        var app = world.Start();
        // Capture starts after start-up, so the single error counted below belongs to StartLevel.
        // Index 10 is one past the last level, and the scene stays on Loader.
        using var log = LogCapture.Start();
        app.StartLevel(10);
        world.Step();
        Assert.Equal("Loader", world.SceneName);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The flags run from 0 to 9. Index 10 logs one error and returns, and the valid call after it
    /// still sets its flag without adding a second error.
    /// </summary>
    [Fact]
    public void Level_status_outside_the_flags_is_refused_without_a_crash()
    {
        using var world = WithMenus();
        var app = world.Start();
        using var log = LogCapture.Start();
        app.SetLevelStatus(10, true);
        app.SetLevelStatus(3, true);
        Assert.True(app.LevelsProgress[3]);
        Assert.Single(log.Errors);
    }
}
