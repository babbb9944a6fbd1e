/*
 * Drives the flat menu's parts in a simulated world, where time passes only when a test steps it,
 * so delays are checked by reading state just before and just after they run out. The text tests
 * share one builder that leaves the words hidden, and showing them starts the rest before
 * scrolling. The intro and loader tests run on a menu fixture and check which screen or scene is
 * reached. The focus test builds its own canvas and feeds key presses through the engine's input.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Ui;
using Screen = SafeCrossing.Game.Ui.MenuController.Screen;

namespace SafeCrossing.Game.Tests.Ui;

/// <summary>The intro, the scrolling text and the keyboard focus of the flat menu.</summary>
public sealed class MenuPartsTests
{
    /// <summary>
    /// The words are inactive while the scroller is added and given its panel, so it first runs
    /// with its fields set. The caller must activate them.
    /// </summary>
    private static TextScroller Scroller(GameWorld world, float panelHeight, float textHeight)
    {
        var panel = new SceneObject(world.Engine, "Panel");
        var panelRect = panel.AddComponent<RectLayout>();
        panelRect.Pivot = Vector2.Zero;
        panelRect.SizeDelta = new(500, panelHeight);
        var text = new SceneObject(world.Engine, "Words", panel.Transform);
        text.SetActive(false);
        text.AddComponent<RectLayout>().SizeDelta = new(400, textHeight);
        var scroller = text.AddComponent<TextScroller>();
        scroller.backgroundPanel = panelRect;
        scroller.fitToText = false;
        return scroller;
    }

    [Fact]
    public void A_text_starts_low_in_its_panel_rests_scrolls_up_and_starts_again_once_it_has_left()
    {
        using var world = new GameWorld();
        var scroller = Scroller(world, 860, 600);
        world.Step();
        scroller.SceneObject.SetActive(true);
        world.Step();
        Assert.Equal(100f, scroller.Transform.Position.Y, 2);
        // Together with the 1.1 seconds below this brackets the rest: still at the start after
        // about 1.9 seconds, moving by about 3.
        world.StepSeconds(1.9f);
        Assert.Equal(100f, scroller.Transform.Position.Y, 2);
        Assert.False(scroller.Scrolling);
        world.StepSeconds(1.1f);
        Assert.True(scroller.Scrolling);
        var y = scroller.Transform.Position.Y;
        world.StepSeconds(1f);
        // Scrolling speed is 10 units a second.
        Assert.Equal(10f, scroller.Transform.Position.Y - y, 1);
        // Up to 300 + 1.15 x 860 = 1289, then back to the start and on, without a second rest.
        world.StepUntil(() => scroller.Transform.Position.Y > 1280f, 20000);
        world.StepUntil(() => scroller.Transform.Position.Y < 200f, 200);
        // The lower limit is the starting height of 100, and the little above it allows for
        // scrolling already resumed in the step that was caught.
        Assert.InRange(scroller.Transform.Position.Y, 99.9f, 100.2f);
        world.StepSeconds(1f);
        // A second rest would leave the text near 100 here instead of about 10 higher.
        Assert.InRange(scroller.Transform.Position.Y, 109f, 111.5f);
    }

    [Fact]
    public void Hiding_the_text_during_its_rest_starts_the_rest_again()
    {
        using var world = new GameWorld();
        var scroller = Scroller(world, 860, 600);
        scroller.SceneObject.SetActive(true);
        world.StepSeconds(1.5f);
        scroller.SceneObject.SetActive(false);
        world.Step();
        scroller.SceneObject.SetActive(true);
        // 1.5 seconds before hiding and 1.5 after make 3, longer than the rest, so a clock that
        // carried on would already be scrolling. The last 0.6 brings the new rest alone to 2.1.
        world.StepSeconds(1.5f);
        Assert.False(scroller.Scrolling);
        world.StepSeconds(0.6f);
        Assert.True(scroller.Scrolling);
    }

    [Fact]
    public void The_intro_hands_over_to_home_once_per_run_and_never_pulls_the_player_back()
    {
        using var menu = new MenuFixture().Open();
        var intro = new SceneObject(menu.Engine, "Intro", menu.Menu.Transform).AddComponent<IntroController>();
        menu.World.StepSeconds(IntroController.HoldSeconds - 0.1f);
        Assert.True(intro.SceneObject.ActiveSelf);
        menu.World.StepSeconds(0.2f);
        Assert.False(intro.SceneObject.ActiveSelf);
        Assert.Equal(Screen.Home, menu.Menu.currentActiveScreen);

        // Without this reset the next intro would count as already shown in this run, as the third
        // one below does.
        IntroController.ResetClassWideState();
        var again = new SceneObject(menu.Engine, "Intro2", menu.Menu.Transform).AddComponent<IntroController>();
        menu.Menu.OnPlayClick();
        menu.World.Step(2);
        Assert.False(again.SceneObject.ActiveSelf); // gone with Home, not left over the levels' buttons
        // Waits past the second intro's whole hold, to prove that its timer does not bring Home
        // back over the level selection.
        menu.World.StepSeconds(IntroController.HoldSeconds + 0.1f);
        Assert.Equal(Screen.LevelSelect, menu.Menu.currentActiveScreen);
        Assert.False(again.SceneObject.ActiveSelf);

        var third = new SceneObject(menu.Engine, "Intro3", menu.Menu.Transform).AddComponent<IntroController>();
        // No step is run first: an intro added later in the same run is hidden as soon as it is
        // added.
        Assert.False(third.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_keys_move_a_focus_between_the_buttons_that_can_be_clicked_and_enter_clicks()
    {
        using var world = new GameWorld();
        var e = world.Engine;
        var canvas = new SceneObject(e, "Menu");
        canvas.AddComponent<Canvas>();
        var clicked = new List<string>();
        Button Add(string name, Vector2 at)
        {
            var o = new SceneObject(e, name, canvas.Transform);
            var rect = o.AddComponent<RectLayout>();
            rect.AnchoredPosition = at;
            rect.SizeDelta = new(160, 80);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.Clicked += () => clicked.Add(name);
            return b;
        }
        var play = Add("Play", new(0, 20));
        Add("Settings", new(-200, -150));
        var info = Add("Information", new(200, -150));
        var covered = Add("Covered", new(0, -300));
        // Added after the button at the same place, so its image lies over the button and takes it
        // out of the candidates.
        var cover = new SceneObject(e, "Cover", canvas.Transform);
        cover.AddComponent<RectLayout>().AnchoredPosition = new(0, -300);
        cover.AddComponent<Image>();
        var frame = new SceneObject(e, "Focus", canvas.Transform);
        var frameRect = frame.AddComponent<RectLayout>();
        frame.SetActive(false);
        var navigator = canvas.AddComponent<MenuFocusNavigator>();
        navigator.frame = frameRect;
        world.Step();

        // Holds the key for one step and releases it for another, so that each call is a separate
        // press.
        void Press(Key key)
        {
            e.Input.Feed.SetKey(key, true);
            world.Step();
            e.Input.Feed.SetKey(key, false);
            world.Step();
        }
        Assert.Null(navigator.Focused);
        // With nothing focused, the first arrow only gives Play the focus and does not move on
        // from it.
        Press(Key.Down);
        Assert.Same(play, navigator.Focused);
        Assert.True(frame.ActiveSelf);
        // Settings and Information lie equally far below Play, 200 to either side, so Right
        // settles the focus on Information whichever one Down chose.
        Press(Key.Down);
        Press(Key.Right);
        Assert.Same(info, navigator.Focused);
        // Only the covered button lies lower, so the focus has nowhere to go and stays.
        Press(Key.Down);
        Assert.Same(info, navigator.Focused);
        Assert.DoesNotContain(covered, navigator.Candidates());
        Press(Key.Enter);
        Assert.Equal(["Information"], clicked);
        Press(Key.Up);
        Assert.Same(play, navigator.Focused);
        // The frame is 16 larger than the button each way: 160 by 80 gives 176 by 96.
        Assert.Equal(play.SceneObject.GetComponent<RectLayout>()!.Rect.Size + new Vector2(16), frameRect.SizeDelta);
    }

    [Fact]
    public void The_loader_opens_the_menu_of_the_presentation_at_once_after_its_moment()
    {
        foreach (var headset in new[] { false, true })
        {
            using var menu = new MenuFixture();
            // Set before the world starts, so the loader finds the choice when it runs.
            StartupRequest.StartInHeadset = headset;
            menu.World.Start(e => e.Scenes.ActiveScene.Roots.First().AddComponent<StartupLoader>().holdSeconds = 0.4f);
            // Just past the 0.4 second hold; the two further steps leave room for the scene
            // change.
            menu.World.StepSeconds(0.45f);
            menu.World.Step(2);
            Assert.Equal(headset ? TagManager.SCENE_NAME_VR_MENU : TagManager.SCENE_NAME_MENU, menu.World.SceneName);
        }
    }
}
