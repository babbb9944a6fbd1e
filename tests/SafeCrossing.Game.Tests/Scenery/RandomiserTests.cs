/*
 * Exercises random dressing, tinting, delayed animation, activation and shuffling in small worlds
 * built in code. Each test makes its own GameWorld and disposes it at the end. Where a component
 * must have its fields before it is enabled, the object is switched off, given its components and
 * values, and switched on again. Random results are checked by range, by count or by the set of
 * values seen, not by one expected draw. Pieces and TwoSlotMesh build the clothing parts and the
 * two-material mesh that the outfit and tint tests need.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class RandomiserTests
{
    /// <summary>
    /// The names run from part0 upwards and repeat for different parents, so tests can group
    /// choices by name across people. ToList creates the objects once; a lazy sequence would make
    /// new ones on each reading.
    /// </summary>
    private static List<SceneObject?> Pieces(GameWorld world, string part, int count, Transform parent) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var o = new SceneObject(world.Engine, $"{part}{i}", parent);
            o.AddComponent<SkinnedMeshRenderer>();
            return (SceneObject?)o;
        }).ToList();

    [Fact]
    public void Each_character_wears_one_piece_of_each_part_its_chest_in_a_chooser_colour_and_an_empty_part_is_skipped()
    {
        // The second chooser has no colours and must not take the place of the first as
        // MaterialChooser.instance. The outfit lists are filled only after AddComponent, so the
        // choice has to wait for world.Step().
        using var world = new GameWorld();
        var colours = new[] { new Material("Red"), new Material("Blue") };
        new SceneObject(world.Engine, "Chooser").AddComponent<MaterialChooser>().outfitColors = colours;
        new SceneObject(world.Engine, "Chooser2").AddComponent<MaterialChooser>();
        Assert.Same(colours, MaterialChooser.instance!.outfitColors);

        var people = Enumerable.Range(0, 30).Select(i =>
        {
            var body = new SceneObject(world.Engine, $"Person{i}");
            var outfit = body.AddComponent<RandomOutfit>();
            outfit.heads = Pieces(world, "Head", 3, body.Transform);
            outfit.chests = Pieces(world, "Chest", 2, body.Transform);
            outfit.legs = Pieces(world, "Legs", 1, body.Transform);
            // Person 0 alone gets an empty shoe list, which must leave selectedShoes null without
            // upsetting the other parts.
            outfit.shoes = i == 0 ? [] : Pieces(world, "Shoes", 4, body.Transform);
            return outfit;
        }).ToList();
        world.Step();

        foreach (var p in people)
        {
            Assert.Single(p.heads, h => h!.ActiveSelf);
            Assert.Single(p.chests, c => c!.ActiveSelf);
            Assert.Single(p.legs, l => l!.ActiveSelf);
            // The recorded choice must be the very object left showing, not merely one with the
            // same name.
            Assert.Same(p.heads.Single(h => h!.ActiveSelf), p.selectedHead);
            Assert.Contains(p.selectedChest!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial, colours);
        }
        Assert.Null(people[0].selectedShoes);
        Assert.All(people.Skip(1), p => Assert.Single(p.shoes, s => s!.ActiveSelf));
        // Thirty draws: every piece of each part is worn by someone, the last ones included, and both colours.
        Assert.Equal(3, people.Select(p => p.selectedHead!.Name).Distinct().Count());
        Assert.Equal(2, people.Select(p => p.selectedChest!.Name).Distinct().Count());
        // Person 0 is left out because its selectedShoes is null and reading Name from it would
        // throw.
        Assert.Equal(4, people.Skip(1).Select(p => p.selectedShoes!.Name).Distinct().Count());
        Assert.Equal(2, people.Select(p => p.selectedChest!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial).Distinct().Count());
    }

    [Fact]
    public void A_tint_lies_on_the_line_between_its_limits_and_a_missing_slot_tints_nothing()
    {
        // The house is assembled while inactive so that both limits and the material in slot 1 are
        // in place when the tint is enabled.
        using var world = new GameWorld();
        var house = new SceneObject(world.Engine, "House");
        house.SetActive(false);
        var renderer = house.AddComponent<MeshRenderer>();
        renderer.Mesh = TwoSlotMesh();
        var wall = new Material("Wall");
        renderer.SetSharedMaterial(1, wall);
        var tint = house.AddComponent<RandomMaterialColor>();
        tint.colorMin = Color.Black;
        tint.colorMax = Color.White;
        house.SetActive(true);

        // A box shape has no second slot, so there is nothing here for the tint to colour, and it
        // must not create a material.
        var lone = new SceneObject(world.Engine, "Shed");
        lone.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        var loneTint = lone.AddComponent<RandomMaterialColor>();
        loneTint.colorMin = Color.Red;
        loneTint.colorMax = Color.Red;
        world.Step();

        // Between black and white all channels share one fraction: 0.3 of the way gives (0.3, 0.3,
        // 0.3), so equal channels put the colour on the line.
        var c = renderer.GetDrawnMaterial(1).Color;
        Assert.NotSame(wall, renderer.GetDrawnMaterial(1));
        Assert.Equal(c.R, c.G);
        Assert.Equal(c.G, c.B);
        // The shared wall material must keep its default colour. The tint belongs to this
        // renderer's own copy, or other users of the material would change too.
        Assert.Equal(wall.Color, new Material().Color);
        Assert.Null(loneTint.material);
        Assert.False(lone.GetComponent<MeshRenderer>()!.HasOwnMaterials);
    }

    [Fact]
    public void A_delayed_animation_starts_once_within_its_window_and_with_no_delay_never()
    {
        using var world = new GameWorld();
        // Builds the flag while it is inactive, because the delay limits must be set before the
        // component is enabled. The clip can do without curves, as only IsPlaying is read.
        ClipPlayer Player(float min, float max)
        {
            var o = new SceneObject(world.Engine, "Flag");
            o.SetActive(false);
            var player = o.AddComponent<ClipPlayer>();
            player.Clip = AnimationClipReader.Parse("""{ "length": 10, "curves": [] }""", "wave");
            var delay = o.AddComponent<AnimationDelay>();
            delay.minDelay = min;
            delay.maxDelay = max;
            o.SetActive(true);
            return player;
        }
        var never = Player(0, 0);
        var later = Player(1, 3);
        world.Step();
        Assert.False(never.IsPlaying);
        Assert.False(later.IsPlaying);
        // At 60 frames a second a wait of 1 to 3 seconds is 60 to 180 frames. One step has already
        // gone by above, and the bounds leave a little room for rounding.
        var frames = world.StepUntil(() => later.IsPlaying, 400);
        Assert.InRange(frames, 58, 181);
        // A further three seconds takes the zero-delay player well past the longest wait the other
        // could have had.
        world.StepSeconds(3f);
        Assert.False(never.IsPlaying);
    }

    [Fact]
    public void An_enable_activator_mirrors_its_state_and_a_controlled_object_shows_again_when_any_deactivator_goes()
    {
        using var world = new GameWorld();
        var target = new SceneObject(world.Engine, "Target");
        var switcher = new SceneObject(world.Engine, "Switch");
        // The target follows Enabled at once: no world step runs between the change and the check.
        var mirror = switcher.AddComponent<EnableActivator>();
        mirror.objectToActive = target;
        mirror.Enabled = false;
        Assert.False(target.ActiveSelf);
        mirror.Enabled = true;
        Assert.True(target.ActiveSelf);

        var first = new SceneObject(world.Engine, "Train");
        var second = new SceneObject(world.Engine, "Bus");
        var hidden = new SceneObject(world.Engine, "Sign");
        hidden.SetActive(false);
        // The null entry must be passed over. The controller is added while its object is
        // inactive, so the list is complete before it is first enabled.
        hidden.AddComponent<ActivationController>().deactivators = [first, null, second];
        hidden.SetActive(true);
        // Added while their objects were already active: they did nothing at that moment.
        Assert.True(hidden.ActiveSelf);

        // Switching a deactivator on hides the sign and switching it off shows it. The sign
        // returns although the second deactivator is still active, as the last assertion confirms.
        first.SetActive(false);
        Assert.True(hidden.ActiveSelf);
        first.SetActive(true);
        Assert.False(hidden.ActiveSelf);
        first.SetActive(false);
        Assert.True(hidden.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void Shuffling_two_elements_swaps_them_about_half_the_time_and_short_arrays_stay()
    {
        using var world = new GameWorld();
        var swapped = 0;
        // A fair shuffle swaps about 1000 of 2000 pairs, with a standard deviation near 22. The
        // allowed 150 either way is over six of those, while never or always swapping gives 0 or
        // 2000.
        for (var i = 0; i < 2000; i++)
        {
            var pair = new[] { 1, 2 };
            pair.ShuffleArray();
            if (pair[0] == 2) swapped++;
        }
        Assert.InRange(swapped, 850, 1150);
        var one = new[] { 7 };
        one.ShuffleArray();
        Assert.Equal([7], one);
        // An empty array passes simply by not throwing.
        int[] none = [];
        none.ShuffleArray();
        var many = Enumerable.Range(0, 20).ToArray();
        many.ShuffleArray();
        // Sorting the result must give back 0 to 19, which shows that no element was lost or
        // duplicated whatever the order.
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
        // The ends are read before the swap so that they can be compared crosswise afterwards.
        var (head, tail) = (many[0], many[19]);
        many.SwapArrayElements(0, 19);
        Assert.Equal((tail, head), (many[0], many[19]));
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
    }

    [Fact]
    public void Every_element_of_a_shuffle_reaches_every_place_the_last_included()
    {
        using var world = new GameWorld();
        // Rows are elements and columns are places. Each shuffle adds one to three cells, so 600
        // shuffles average 200 per cell, and a place an element cannot reach stays at 0.
        var seen = new int[3, 3];
        for (var i = 0; i < 600; i++)
        {
            var three = new[] { 0, 1, 2 };
            three.ShuffleArray();
            for (var place = 0; place < 3; place++) seen[three[place], place]++;
        }
        // Each of the nine (element, place) pairs comes up about a third of the time.
        foreach (var count in seen) Assert.InRange(count, 150, 250);
    }

    [Fact]
    public void The_eye_records_its_horizontal_scale_when_enabled()
    {
        using var world = new GameWorld();
        var o = new SceneObject(world.Engine, "Eye");
        // The scale must be set before AddComponent. The object is already active, so the
        // component records the value during that call, with no step needed.
        o.Transform.LocalScale = new(0.3f, 1, 1);
        Assert.Equal(0.3f, o.AddComponent<EyeAnimator>().initialScale);
    }

    private static Mesh TwoSlotMesh()
    {
        // Slot applies to the triangles added after it is set, so the first triangle stays in the
        // starting slot and the second goes into slot 1.
        var builder = new MeshBuilder();
        builder.AddTriangle(new(0, 0, 0), new(1, 0, 0), new(0, 1, 0));
        builder.Slot = 1;
        builder.AddTriangle(new(0, 0, 1), new(1, 0, 1), new(0, 1, 1));
        return builder.Build("two slots");
    }
}
