/*
 * Checks how anchors, pivots, scale and parents turn into corners on the screen, and how the
 * resulting tree is drawn and hit by the pointer. Most tests build an InterfaceScene, set a
 * RectLayout's fields and read WorldCorners or Rect straight away, without stepping the engine, so
 * layout has to be up to date whenever it is read. Expected positions are in pixels with Y up and
 * the origin at the screen's bottom left, which puts the centre of the 1280x720 canvas at (640,
 * 360). The helpers at the end reduce corners to a centre or to bounds and list what a canvas
 * draws.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Interface;

public class RectLayoutTests
{
    /// <summary>
    /// The size delta is added to the span between the anchors, and the pivot decides which point
    /// of the element the position places. For the stretched case the anchors span 1280x720, the
    /// delta leaves 1240x700, and the central pivot shares the margins out as 20 and 10 a side. The
    /// top bar has no height between its anchors, so its height is the delta's 80, hanging down
    /// from 720 to 640 because its pivot is at the top. Scale works from the pivot: 100 at scale 2
    /// from the corner at (640, 360) reaches (840, 560).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Vector2, Vector2> Cases => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta, scale -> world min, world max (pixels, Y up)
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), 1, new(540, 310), new(740, 410) },
        { "bottom left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), 1, new(10, 20), new(110, 70) },
        { "top right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), 1, new(1170, 660), new(1270, 710) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -20), 1, new(20, 10), new(1260, 710) },
        { "top bar", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), 1, new(0, 640), new(1280, 720) },
        { "pivot at its corner", new(0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new(100), 1, new(640, 360), new(740, 460) },
        { "scaled about its centre", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100), 2, new(540, 260), new(740, 460) },
        { "scaled from its corner", new(0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new(100), 2, new(640, 360), new(840, 560) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_resolve_against_the_canvas(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, float scale, Vector2 worldMin, Vector2 worldMax)
    {
        var scene = new InterfaceScene();
        var layout = new SceneObject(scene.Engine, name, scene.Canvas.Transform).AddComponent<RectLayout>();
        // All fields are set after the component has been added, so the bounds must come from the
        // values in force when they are read and not from those at creation.
        layout.AnchorMin = anchorMin;
        layout.AnchorMax = anchorMax;
        layout.Pivot = pivot;
        layout.AnchoredPosition = position;
        layout.SizeDelta = size;
        layout.Transform.LocalScale = new Vector3(scale);

        AssertBounds(layout, worldMin, worldMax);
    }

    /// <summary>
    /// The child has a zero size delta, so its size comes wholly from its anchors, and the parent's
    /// offset and scale must both reach its corners.
    /// </summary>
    [Fact]
    public void Children_resolve_inside_a_moved_scaled_parent()
    {
        var scene = new InterfaceScene();
        var parent = scene.Element("Parent", new Vector2(100, 0), new Vector2(400, 200));
        parent.Transform.LocalScale = new Vector3(0.5f);
        var child = scene.Element("Child", Vector2.Zero, Vector2.Zero, parent.Transform);
        child.AnchorMin = new Vector2(0.5f, 0);
        child.AnchorMax = new Vector2(1, 1);

        // The parent covers 640..840 x 310..410 on screen; the child its right half.
        AssertBounds(child, new Vector2(740, 310), new Vector2(840, 410));
        // Size is in the element's own units, before the parent's scale: half of 400 by all of
        // 200, although it covers only 100x100 pixels.
        Assert.Equal(new Vector2(200, 200), child.Size);
    }

    /// <summary>
    /// A quarter turn about the central pivot swaps the sides: 200x100 round (640, 360) becomes 100
    /// wide and 200 high, hence 590..690 by 260..460.
    /// </summary>
    [Fact]
    public void A_turned_element_turns_about_its_pivot()
    {
        var scene = new InterfaceScene();
        var layout = scene.Element("Turned", Vector2.Zero, new Vector2(200, 100));
        layout.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        AssertBounds(layout, new Vector2(590, 260), new Vector2(690, 460));
    }

    /// <summary>
    /// The reference resolution is 1280x720. A match of 0 takes the width's ratio and 1 the
    /// height's; between them the ratios are blended as powers, not averaged. At 1280x1440 the
    /// ratios are 1 and 2, so a match of 0.5 gives the square root of 2, about 1.414, where a plain
    /// average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    [InlineData(1280, 1440, 0.5f, 1.41421354f)]
    public void Screen_canvases_scale_from_their_reference_resolution(float width, float height, float match, float expected)
    {
        var scene = new InterfaceScene();
        scene.Canvas.MatchWidthOrHeight = match;
        scene.Engine.Interface.ScreenSize = new Vector2(width, height);
        var layout = scene.Element("Box", Vector2.Zero, new Vector2(100));

        var r = layout.Rect;
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        // The canvas measures the screen in its own units, so a smaller factor makes it larger:
        // 640x720 at 0.5 is 1280x1440 units.
        Assert.Equal(new Vector2(width, height) / expected, scene.Canvas.Layout.Size);
        var corners = layout.WorldCorners();
        Assert.Equal(100 * expected, corners[2].X - corners[0].X, 3);
        Assert.Equal(new Vector2(width / 2, height / 2), Centre(corners));
        // The local rectangle stays at 100 units whatever the factor; just the corners grow with
        // the screen.
        Assert.Equal(new Vector2(100), r.Size);
    }

    /// <summary>
    /// The canvas hangs below a camera that is moved and turned, yet its corners are screen
    /// positions, so nothing of the camera's pose may show in them. The ring is centred on the
    /// canvas and must stay in the middle of the screen for each pose.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_screen_canvas_under_a_turning_camera_stays_on_the_screen(float width, float height)
    {
        var engine = new GameEngine();
        engine.Interface.ScreenSize = new Vector2(width, height);
        var camera = new SceneObject(engine, "Camera");
        camera.Transform.Position = new Vector3(-10.5f, 1.6f, -3.8f);
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        var canvas = new SceneObject(engine, "Overlay", camera.Transform).AddComponent<Canvas>();
        var ring = new SceneObject(engine, "Ring", canvas.Transform).AddComponent<Image>();
        ring.RectLayout.SizeDelta = new Vector2(64);
        var centre = new Vector2(width / 2, height / 2);
        // Checked before the first step, with the camera already away from the origin and turned
        // by 90 degrees.
        Assert.Equal(centre, Centre(ring.RectLayout.WorldCorners()));

        foreach (var (pitch, yaw) in new[] { (0f, 40f), (25f, -35f), (-60f, 170f), (10f, 95f) })
        {
            camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
            engine.Step(1f / 60);
            var corners = ring.RectLayout.WorldCorners();
            // Compared to two decimals, because cancelling out the camera's rotation leaves small
            // rounding errors.
            Assert.Equal(centre.X, Centre(corners).X, 2);
            Assert.Equal(centre.Y, Centre(corners).Y, 2);
            // Upright and at the screen's scale: the ring stays a square of its size.
            var side = 64f * canvas.ScaleFactor;
            Assert.Equal(side, corners[2].X - corners[0].X, 2);
            Assert.Equal(side, corners[2].Y - corners[0].Y, 2);
            // Pointer positions count from the top left and corners from the bottom left, but the
            // centre of the screen is the same point in both, so no flip is needed here.
            Assert.Same(ring, engine.Interface.Raycast(new Vector2(width / 2, height / 2)));
        }
    }

    /// <summary>
    /// Writing to the transform has to feed back into the anchored position; otherwise the next
    /// layout would put the element back where its old anchors had it.
    /// </summary>
    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        var scene = new InterfaceScene();
        var layout = scene.Element("Text", new Vector2(10, 20), new Vector2(100));

        layout.Transform.Position += new Vector3(0, 15, 0);
        Assert.Equal(new Vector2(10, 35), layout.AnchoredPosition);

        layout.Transform.Translate(new Vector3(5, 0, 0));
        // The move by 5 was made at scale 1 and is first read at scale 2. It must still count as 5
        // canvas units, giving 15, which then covers 30 pixels from the new centre at (1280, 720).
        scene.Engine.Interface.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(new Vector2(15, 35), layout.AnchoredPosition);
        Assert.Equal(new Vector2(1280 + 30, 720 + 70), Centre(layout.WorldCorners()));
    }

    /// <summary>
    /// Changing the parent rewrites the anchored position so that the corners stay put. The item's
    /// centre is at (360, 390) and the new parent's at (940, 460), a difference of (-580, -70)
    /// pixels; divided by the parent's scale of 2 this is (-290, -35).
    /// </summary>
    [Fact]
    public void Re_attaching_keeps_the_place_on_screen_and_follows_the_new_parent_after()
    {
        var scene = new InterfaceScene();
        var left = scene.Element("Left", new Vector2(-300, 0), new Vector2(200));
        var right = scene.Element("Right", new Vector2(300, 100), new Vector2(200));
        right.Transform.LocalScale = new Vector3(2);
        var item = scene.Element("Item", new Vector2(20, 30), new Vector2(50), left.Transform);
        var before = item.WorldCorners();

        item.Transform.SetParent(right.Transform);
        Assert.Equal(before, item.WorldCorners());
        Assert.Equal(new Vector2(-290, -35), item.AnchoredPosition);

        right.AnchoredPosition += new Vector2(10, 0);
        // The parent moves by 10 in the canvas's units, so the item follows by 10 pixels; the
        // parent's own scale of 2 does not apply to its own position.
        Assert.Equal(before[0].X + 10, item.WorldCorners()[0].X, 3);
    }

    /// <summary>
    /// The group between the panel and the text has no RectLayout, so the text's anchors must look
    /// past it to the panel. The width is then 400 - 20 = 380 and the rectangle runs from -190 to
    /// 190 about the pivot.
    /// </summary>
    [Fact]
    public void Elements_outside_any_canvas_resolve_against_their_parents()
    {
        var engine = new GameEngine();
        var panel = new SceneObject(engine, "Panel").AddComponent<RectLayout>();
        panel.SizeDelta = new Vector2(400, 860);
        var group = new SceneObject(engine, "Group", panel.Transform);
        var text = new SceneObject(engine, "Text", group.Transform).AddComponent<RectLayout>();
        text.AnchorMin = new Vector2(0, 0.5f);
        text.AnchorMax = new Vector2(1, 0.5f);
        text.SizeDelta = new Vector2(-20, 600);

        Assert.Equal(new Rect(-190, -300, 380, 600), text.Rect);

        // Both changes come after the rectangle was first read, so a result kept from then would
        // fail: the width must become 200 - 20 = 180.
        panel.SizeDelta = new Vector2(200, 860);
        group.Transform.LocalPosition = new Vector3(50, 0, 0);
        Assert.Equal(180f, text.Size.X);
        Assert.Equal(0f, text.Transform.Position.X, 3); // stretched across the panel wherever the group sits
    }

    /// <summary>
    /// SetSize subtracts the span between the anchors, so the anchors have to be in place first.
    /// They cover half of 1280 across, which leaves 700 - 640 = 60; they meet vertically, so the
    /// height of 40 goes in unchanged.
    /// </summary>
    [Fact]
    public void SetSize_fits_the_size_delta_to_the_anchors()
    {
        var scene = new InterfaceScene();
        var layout = scene.Element("Bar", Vector2.Zero, Vector2.Zero);
        layout.AnchorMin = new Vector2(0.25f, 0.5f);
        layout.AnchorMax = new Vector2(0.75f, 0.5f);

        layout.SetSize(new Vector2(700, 40));

        Assert.Equal(new Vector2(60, 40), layout.SizeDelta);
        Assert.Equal(new Vector2(700, 40), layout.Size);
    }

    /// <summary>
    /// A parent draws before its children and a whole branch before the next sibling, so Label
    /// comes after Back but behind Front. All panels share the same centre, which lets one raycast
    /// there tell which is in front. Hidden and Disabled are later siblings and would win it if
    /// they were not left out.
    /// </summary>
    [Fact]
    public void Drawing_follows_the_tree_and_the_last_sibling_draws_in_front()
    {
        var scene = new InterfaceScene();
        var back = scene.Panel("Back", Vector2.Zero, new Vector2(300));
        var front = scene.Panel("Front", Vector2.Zero, new Vector2(100));
        var label = scene.Panel("Label", Vector2.Zero, new Vector2(50), back.Transform);
        var hidden = scene.Panel("Hidden", Vector2.Zero, new Vector2(50));
        hidden.SceneObject.SetActive(false);
        var disabled = scene.Panel("Disabled", Vector2.Zero, new Vector2(50));
        disabled.Enabled = false;

        Assert.Equal(["Back", "Label", "Front"], DrawOrder(scene));
        Assert.Same(front, scene.Engine.Interface.Raycast(InterfaceScene.Screen(Vector2.Zero)));

        // Moving Back to the end takes its child along, so Label ends up in front of Front.
        back.Transform.SetAsLastSibling();
        Assert.Equal(["Front", "Back", "Label"], DrawOrder(scene));
        Assert.Same(label, scene.Engine.Interface.Raycast(InterfaceScene.Screen(Vector2.Zero)));
    }

    /// <summary>
    /// The overlay is created second but sorts first at -1, which shows that the order number
    /// counts before creation. The list runs from back to front, and the raycast has to agree with
    /// it by taking the last canvas hit.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order()
    {
        var scene = new InterfaceScene();
        var overlay = new SceneObject(scene.Engine, "Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = -1;
        var low = scene.Panel("Low", Vector2.Zero, new Vector2(100), overlay.Transform);
        var high = scene.Panel("High", Vector2.Zero, new Vector2(100));

        Assert.Equal([overlay, scene.Canvas], scene.Engine.Interface.Canvases);
        Assert.Same(high, scene.Engine.Interface.Raycast(InterfaceScene.Screen(Vector2.Zero)));

        overlay.SortingOrder = 1;
        Assert.Same(low, scene.Engine.Interface.Raycast(InterfaceScene.Screen(Vector2.Zero)));
    }

    /// <summary>
    /// Returns the names in the order in which the canvas hands out its graphics, the backmost
    /// first.
    /// </summary>
    private static string[] DrawOrder(InterfaceScene scene)
    {
        var items = new List<InterfaceDrawItem>();
        scene.Engine.Interface.CollectDrawList(scene.Canvas, items);
        return [.. items.Select(i => i.Graphic.SceneObject.Name)];
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite each other, so their midpoint is the centre.
    /// </summary>
    private static Vector2 Centre(Vector3[] corners) => new((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);

    /// <summary>
    /// Takes the extremes over all the corners instead of relying on their order, so it also holds
    /// for a turned element, where corner 0 need not be the lowest left one.
    /// </summary>
    private static void AssertBounds(RectLayout layout, Vector2 min, Vector2 max)
    {
        var corners = layout.WorldCorners();
        var actualMin = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var actualMax = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        Assert.Equal(min.X, actualMin.X, 3);
        Assert.Equal(min.Y, actualMin.Y, 3);
        Assert.Equal(max.X, actualMax.X, 3);
        Assert.Equal(max.Y, actualMax.Y, 3);
    }
}
