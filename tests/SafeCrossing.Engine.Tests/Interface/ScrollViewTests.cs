/*
 * Drives a ScrollView through its normalized position, mouse drags and the wheel, and reads the
 * result from the content's anchored position. xUnit makes a new instance for each test, so the
 * scene, view and click list start fresh from the constructor. The content is 900 high in a 300
 * high viewport, which leaves 600 units to scroll: 0 shows the top and 600 the bottom. Mouse input
 * goes into the engine's feed and takes effect when a frame is stepped.
 */
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Engine.Tests.Interface;

public class ScrollViewTests
{
    private static readonly Vector2 Middle = InterfaceScene.Screen(Vector2.Zero);

    private readonly InterfaceScene _scene = new();
    private readonly ScrollView _view;
    private readonly RectLayout _content;
    private readonly List<string> _clicks = [];

    /// <summary>A 400x300 viewport over a 900 high content whose top starts at the viewport's top.</summary>
    public ScrollViewTests()
    {
        var viewport = _scene.Panel("Information", Vector2.Zero, new Vector2(400, 300));
        _view = viewport.SceneObject.AddComponent<ScrollView>();
        // Without inertia the content stays exactly where a drag leaves it, so the tests can
        // compare positions; the gliding test switches it back on.
        _view.Inertia = false;
        _content = _scene.Element("Content", Vector2.Zero, new Vector2(0, 900), viewport.Transform);
        // Anchors along the viewport's top edge and a pivot at the content's top make
        // AnchoredPosition.Y equal to the distance scrolled.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = Vector2.One;
        _content.Pivot = new Vector2(0.5f, 1);
        _view.Content = _content;
    }

    /// <summary>
    /// 1 is the top and 0 the bottom, so the content stands at (1 - position) * 600: 0.25 gives
    /// 450. Values outside 0..1 are pulled to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 600f)]
    [InlineData(0.25f, 0.25f, 450f)]
    [InlineData(-1f, 0f, 600f)]
    [InlineData(3f, 1f, 0f)]
    public void The_normalized_position_is_clamped_and_moves_the_content(float set, float expected, float contentY)
    {
        Assert.Equal(1f, _view.VerticalNormalizedPosition);

        _view.VerticalNormalizedPosition = set;

        Assert.Equal(expected, _view.VerticalNormalizedPosition, 4);
        Assert.Equal(contentY, _content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// 200 in a 300 high viewport leaves no range to scroll. Asking for the bottom therefore takes
    /// the content from its offset of 50 back to 0, and the position reads 1.
    /// </summary>
    [Fact]
    public void Content_that_fits_sits_at_the_top_and_does_not_scroll()
    {
        _content.SizeDelta = new Vector2(0, 200);
        _content.AnchoredPosition = new Vector2(0, 50);

        _view.VerticalNormalizedPosition = 0;

        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
    }

    /// <summary>
    /// Screen Y grows downwards, so a negative drag moves the mouse up and the content's Y rises by
    /// the same amount.
    /// </summary>
    [Theory]
    [InlineData(-100, 100)]   // drag up by 100 pixels: the content follows
    [InlineData(-1000, 600)]  // past the bottom of the content: it stops there
    [InlineData(200, 0)]      // down while at the top: nothing to show above
    public void Dragging_moves_the_content_within_its_limits(float dragY, float contentY)
    {
        Drag(Middle, new Vector2(0, dragY), steps: 5);

        Assert.Equal(contentY, _content.AnchoredPosition.Y, 2);
        Assert.False(_view.IsDragging);
        Assert.Equal(0f, _content.AnchoredPosition.X);
    }

    /// <summary>
    /// The button's centre is 150 below the content's top, which is the middle of the viewport. It
    /// travels up with the content, so the mouse is still over it on release; the drag itself has
    /// to suppress the click.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        FromContentTop(_scene.Button("Link", Vector2.Zero, new Vector2(300, 60), _clicks, _content.Transform), 150);

        Drag(Middle, new Vector2(0, -50), steps: 5);
        Assert.Empty(_clicks);
        Assert.Equal(50f, _content.AnchoredPosition.Y, 2);

        _scene.Click(InterfaceScene.Screen(new Vector2(0, 50)));
        Assert.Equal(["Link"], _clicks);
    }

    [Fact]
    public void What_the_viewport_clips_cannot_be_pointed_at()
    {
        var hidden = _scene.Button("Hidden", Vector2.Zero, new Vector2(300, 60), _clicks, _content.Transform);
        FromContentTop(hidden, 600); // at canvas height -450, below the viewport

        _scene.Click(InterfaceScene.Screen(new Vector2(0, -450)));
        Assert.Empty(_clicks);

        var items = new List<InterfaceDrawItem>();
        _scene.Engine.Interface.CollectDrawList(_scene.Canvas, items);
        // The button stays in the draw list, but its clip is the viewport's rectangle in canvas
        // units about the centre.
        Assert.Equal(new Rect(-200, -150, 400, 300), items.Single(i => i.Graphic.SceneObject == hidden.SceneObject).Clip);
    }

    /// <summary>
    /// Two notches down scroll by 80, so one is worth 40 units; a notch up at the top changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(-2f, 80f)]
    [InlineData(1f, 0f)]
    public void The_wheel_scrolls_the_view_under_the_mouse(float notches, float contentY)
    {
        _scene.Engine.Input.Feed.SetMousePosition(Middle);
        _scene.Engine.Input.Feed.AddScroll(notches);
        _scene.Step();

        Assert.Equal(contentY, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_and_comes_to_rest_inside_its_limits()
    {
        _view.Inertia = true;

        Drag(Middle, new Vector2(0, -60), steps: 3);
        var released = _content.AnchoredPosition.Y;
        _scene.Step(10);
        var gliding = _content.AnchoredPosition.Y;
        // Ten seconds of frames are ample for the glide to end. The velocity must reach exactly
        // zero, not just become small.
        _scene.Step(600);

        Assert.True(gliding > released, $"{gliding} after {released}");
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, gliding, 600f);
    }

    /// <summary>
    /// 2000 is far beyond the limit of 600, yet frames without pointer input must leave it alone.
    /// </summary>
    [Fact]
    public void Moves_made_by_the_game_are_not_held_back()
    {
        _content.Transform.Translate(new Vector3(0, 2000, 0));
        _scene.Step(5);

        Assert.Equal(2000f, _content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Hangs the button from the top centre of the content; the depth is negated because Y points
    /// up.
    /// </summary>
    private static void FromContentTop(Button button, float depth)
    {
        var layout = button.GetComponent<RectLayout>()!;
        layout.AnchorMin = layout.AnchorMax = new Vector2(0.5f, 1);
        layout.AnchoredPosition = new Vector2(0, -depth);
    }

    /// <summary>
    /// Moves in equal parts, one frame each, so the view sees a drag and not a jump: -50 in 5 steps
    /// is 10 pixels a frame. The last step already reaches the end point, so the release adds no
    /// movement.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int steps)
    {
        _scene.Press(from);
        for (var i = 1; i <= steps; i++) _scene.MoveMouse(from + by * i / steps);
        _scene.Release(from + by);
    }
}
