/*
 * Drives two buttons with simulated mouse input and checks which clicks arrive and which state and
 * tint the buttons show. The constructor builds a scene with "Play" on the left and "Back" on the
 * right, both reporting to one shared click list. Tests then press, move and release through the
 * scene helper and compare that list. xUnit creates a new instance for each test case, so the
 * scene and the list start fresh.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Interface;

public class ButtonTests
{
    private static readonly Vector2 OnPlay = InterfaceScene.Screen(new Vector2(-200, 0));
    private static readonly Vector2 OnBack = InterfaceScene.Screen(new Vector2(200, 0));
    /// <summary>
    /// The buttons are 80 high and centred on y = 0, so y = 300 is clear of both.
    /// </summary>
    private static readonly Vector2 Outside = InterfaceScene.Screen(new Vector2(0, 300));

    private readonly InterfaceScene _scene = new();
    private readonly List<string> _clicks = [];
    private readonly Button _play;
    private readonly Button _back;

    public ButtonTests()
    {
        _play = _scene.Button("Play", new Vector2(-200, 0), new Vector2(200, 80), _clicks);
        _back = _scene.Button("Back", new Vector2(200, 0), new Vector2(200, 80), _clicks);
    }

    public static TheoryData<string, string, string[]> Gestures => new()
    {
        // where pressed, where released -> clicks
        { "play", "play", ["Play"] },
        { "back", "back", ["Back"] },
        { "outside", "play", [] },
        { "play", "outside", [] },
        { "play", "back", [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string pressAt, string releaseAt, string[] expected)
    {
        // Press and release points are chosen separately, so a drag from one button to the other
        // can show that neither of them clicks.
        _scene.Press(Where(pressAt));
        _scene.MoveMouse(Where(releaseAt));
        _scene.Release(Where(releaseAt));

        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        _scene.Press(OnPlay);
        _scene.MoveMouse(Outside);
        // Leaving drops the pressed look but not the press itself: coming back restores Pressed
        // without a new press.
        Assert.Equal(ButtonState.Normal, _play.State);
        _scene.MoveMouse(OnPlay);
        Assert.Equal(ButtonState.Pressed, _play.State);
        _scene.Release(OnPlay);

        Assert.Equal(["Play"], _clicks);
        // The pointer still rests on the button after the release, so it ends as Highlighted and
        // not Normal.
        Assert.Equal(ButtonState.Highlighted, _play.State);
    }

    [Fact]
    public void The_top_most_element_takes_the_press()
    {
        // The cover is only 50 by 50 but sits on the centre of "Play", which is exactly where
        // OnPlay points. It is not a child of the button, so the press does not reach "Play".
        var cover = _scene.Panel("Cover", new Vector2(-200, 0), new Vector2(50));
        var label = _scene.Panel("Label", new Vector2(20, 0), new Vector2(40), _back.Transform);

        _scene.Click(OnPlay);
        _scene.Click(OnBack);
        Assert.Equal(["Back"], _clicks); // the cover swallows the press; the label passes it to its button

        // With RaycastTarget off the cover stays in the scene but no longer stops the pointer.
        cover.RaycastTarget = false;
        _scene.Click(OnPlay);
        Assert.Equal(["Back", "Play"], _clicks);
        Assert.NotNull(label);
    }

    [Fact]
    public void A_fully_transparent_graphic_lets_the_pointer_through()
    {
        var fade = _scene.Panel("Fade", Vector2.Zero, Vector2.Zero);
        // Stretching makes the zero-sized panel fill its parent, so while opaque it blocks the
        // first click on "Play".
        fade.RectLayout.Stretch();
        fade.Color = Color.Black;

        _scene.Click(OnPlay);
        // A duration of 0 applies the alpha at once, so the next click already passes through. One
        // "Play" in the list therefore comes from the second click.
        fade.CrossFadeAlpha(0, 0, false);
        _scene.Click(OnPlay);

        Assert.Equal(["Play"], _clicks);
    }

    public static TheoryData<string> Disablings => ["not interactable", "component disabled", "object inactive", "canvas disabled", "destroyed while held"];

    [Theory]
    [MemberData(nameof(Disablings))]
    public void A_button_that_is_switched_off_does_nothing(string how)
    {
        // The destroyed case needs a press on a live button first; the other cases are switched
        // off before the press.
        if (how != "destroyed while held") SwitchOff(how);
        _scene.Press(OnPlay);
        if (how == "destroyed while held") _play.SceneObject.Destroy();
        _scene.Step();
        _scene.Release(OnPlay);

        Assert.Empty(_clicks);
        if (how == "not interactable")
        {
            Assert.Equal(ButtonState.Disabled, _play.State);
            // The drawn colour is the graphic's gray multiplied by the tint of the current state.
            Assert.Equal(Color.Gray * _play.DisabledColor, _play.TargetGraphic!.DrawnColor);
        }
    }

    private void SwitchOff(string how)
    {
        // "destroyed while held" has no case here, because the test destroys the object itself
        // after the press.
        switch (how)
        {
            case "not interactable": _play.Interactable = false; break;
            case "component disabled": _play.Enabled = false; break;
            case "object inactive": _play.SceneObject.SetActive(false); break;
            case "canvas disabled": _scene.Canvas.Enabled = false; break;
        }
    }

    [Fact]
    public void A_button_switched_off_between_press_and_release_does_not_click()
    {
        // The press lands on a working button, so this covers the check at release time rather
        // than the one at press time.
        _scene.Press(OnPlay);
        _play.Interactable = false;
        _scene.Release(OnPlay);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void States_tint_the_target_graphic()
    {
        var image = (Image)_play.TargetGraphic!;
        // Parks the pointer away from both buttons first, so the Normal tint is seen before
        // hovering and pressing.
        _scene.MoveMouse(Outside);
        Assert.Equal(Color.Gray * _play.NormalColor, image.DrawnColor);

        _scene.MoveMouse(OnPlay);
        Assert.Equal(ButtonState.Highlighted, _play.State);
        Assert.Equal(Color.Gray * _play.HighlightedColor, image.DrawnColor);

        _scene.Press(OnPlay);
        Assert.Equal(ButtonState.Pressed, _play.State);
        Assert.Equal(Color.Gray * _play.PressedColor, image.DrawnColor);
        Assert.Equal(ButtonState.Normal, _back.State);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var log = LogCapture.Start();
        // The scene's own listener was added first, so the throwing one runs second and "after"
        // third. Invoking the event as one plain delegate call would stop at the exception and
        // lose "after".
        _play.Clicked += () => throw new InvalidOperationException("boom");
        _play.Clicked += () => _clicks.Add("after");

        _scene.Click(OnPlay);

        Assert.Equal(["Play", "after"], _clicks);
        Assert.True(log.Contains("A click handler of 'Canvas/Play' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void World_canvases_are_pointed_at_through_the_pointer_ray()
    {
        var engine = _scene.Engine;
        // Turns off the screen canvas, leaving the board as the canvas to hit.
        _scene.Canvas.Enabled = false;
        var board = new SceneObject(engine, "Board").AddComponent<Canvas>();
        board.RenderMode = CanvasRenderMode.WorldSpace;
        board.Layout.SizeDelta = new Vector2(400, 200);
        board.Transform.Position = new Vector3(0, 1, 5);
        board.Transform.LocalScale = new Vector3(0.01f); // 4 m by 2 m
        // At scale 0.01 the sign is 1 m wide and centred 1 m right of the board's middle, so it
        // covers x from 0.5 to 1.5 and y from 0.5 to 1.5.
        var sign = _scene.Button("Sign", new Vector2(100, 0), new Vector2(100), _clicks, board.Transform);
        // A camera at the origin looking along +Z; the pointer picks a direction.
        engine.Interface.PointerRay = screen => (Vector3.Zero, new Vector3((screen.X - 640) / 640f, (360 - screen.Y) / 640f + 0.2f, 1));

        var onSign = new Vector2(640 + 0.2f * 640, 360);   // ray through x = 1 m, y = 1 m at z = 5
        // This ray meets the board at x = -1, y = 1: on the board, but beside the sign.
        var offSign = new Vector2(640 - 0.2f * 640, 360);
        _scene.Click(onSign);
        _scene.Click(offSign);

        Assert.Equal(["Sign"], _clicks);
        Assert.True(engine.Interface.IsPointerOverInterface(onSign));
        // Pixel 0,0 gives the direction (-1, 0.7625, 1), which at z = 5 is x = -5, y = 3.8. The
        // board ends at x = -2 and y = 2.
        Assert.False(engine.Interface.IsPointerOverInterface(new Vector2(0, 0)));
        Assert.NotNull(sign);
    }

    /// <summary>
    /// Any name other than "play" or "back" means the point outside both buttons.
    /// </summary>
    private static Vector2 Where(string name) => name switch
    {
        "play" => OnPlay,
        "back" => OnBack,
        _ => Outside,
    };
}
