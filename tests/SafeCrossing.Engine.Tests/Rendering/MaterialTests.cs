/*
 * Checks which material a renderer draws with and who owns it. Shared materials are assets that
 * several renderers may use, while reading `Material` or `Materials` gives a renderer copies of
 * its own, linked back through `Source`. `GetDrawnMaterial` shows the outcome for a slot after
 * copies, shared materials, the mesh's materials and the engine's default have been considered.
 * The last test follows the version number that static batches rely on to notice changes.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Each_renderer_changes_its_own_copy_and_the_asset_stays_as_it_was()
    {
        var engine = new GameEngine();
        var asset = new Material("Paint") { Color = Color.Red };
        var a = new SceneObject(engine, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(engine, "B").AddComponent<MeshRenderer>();
        a.Shape = b.Shape = PrimitiveShape.Box;
        a.SharedMaterial = asset;
        b.SharedMaterial = asset;

        // The first read makes the copy and later reads return the same one, so a colour set here
        // lasts. `SharedMaterial` goes on returning the asset.
        var own = a.Material;
        own.Color = Color.Blue;

        Assert.Same(own, a.Material);
        Assert.Same(asset, own.Source);
        Assert.Equal(Color.Red, asset.Color);
        Assert.Same(asset, a.SharedMaterial);
        Assert.Same(own, a.GetDrawnMaterial(0));
        Assert.Same(asset, b.GetDrawnMaterial(0));
        // Asking what is drawn must not create a copy; only `Material` and `Materials` do.
        Assert.False(b.HasOwnMaterials);
    }

    [Fact]
    public void A_slot_falls_back_from_the_renderer_to_the_mesh_to_the_default()
    {
        var engine = new GameEngine();
        var wall = new Material("Wall");
        var roof = new Material("Roof");
        var mesh = new MeshBuilder()
            .Add(Primitives.Box(Vector3.One), Matrix4x4.Identity, 0)
            .Add(Primitives.Wedge(Vector3.One), Matrix4x4.CreateTranslation(0, 1, 0), 1)
            .Add(Primitives.Box(Vector3.One * 0.2f), Matrix4x4.Identity, 2)
            .SetSlotMaterial(0, wall).SetSlotMaterial(1, roof)
            .Build("House");
        var r = new SceneObject(engine).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var red = new Material("Red roof");
        // The list is shorter than the mesh's three slots and has a gap. Slot 0 falls through to
        // the mesh's wall, slot 1 takes red over the mesh's roof, and slot 2 has neither and gets
        // the default.
        r.SharedMaterials = [null, red];

        Assert.Equal(3, r.SlotCount);
        Assert.Same(wall, r.GetDrawnMaterial(0));
        Assert.Same(red, r.GetDrawnMaterial(1));
        Assert.Same(engine.Rendering.DefaultMaterial, r.GetDrawnMaterial(2));
        var copies = r.Materials;
        // Copies are made for all slots of the mesh, not just for the two entries assigned above.
        Assert.Equal(3, copies.Length);
        Assert.Same(red, copies[1].Source);
    }

    [Fact]
    public void A_copied_object_shares_assets_but_not_the_original_renderers_own_copies()
    {
        var engine = new GameEngine();
        var asset = new Material("Paint");
        var original = new SceneObject(engine, "Car").AddComponent<MeshRenderer>();
        original.Shape = PrimitiveShape.Box;
        original.SharedMaterial = asset;
        original.Material.Color = Color.Green;

        var copy = engine.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;

        Assert.Same(asset, copy.SharedMaterial);
        Assert.False(copy.HasOwnMaterials);
        // The green went to the original's own copy, so the new object draws with the untouched
        // asset, whose colour is still the default white.
        Assert.Equal(Color.White, copy.GetDrawnMaterial(0).Color);
    }

    [Fact]
    public void Static_batches_are_told_when_what_they_hold_changes()
    {
        var engine = new GameEngine();
        var r = new SceneObject(engine).AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        var v0 = engine.Rendering.StaticVersion;
        r.Static = true;
        var v1 = engine.Rendering.StaticVersion;
        // The read alone matters here: it replaces the drawn material with a copy, which a batch
        // built earlier doesn't know about.
        _ = r.Material;
        var v2 = engine.Rendering.StaticVersion;
        r.SceneObject.SetActive(false);
        var v3 = engine.Rendering.StaticVersion;
        Assert.True(v0 < v1 && v1 < v2 && v2 < v3, $"{v0} {v1} {v2} {v3}");
        Assert.DoesNotContain(r, engine.Rendering.Renderers);
    }
}
