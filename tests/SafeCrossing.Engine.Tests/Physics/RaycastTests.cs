/*
 * Checks raycasts from the surface point and normal on turned, scaled and sheared boxes to the
 * rules on which colliders a ray may hit. Most scenes put a near box at z = 5 and a far one at z =
 * 10 on a ray along Z, so the name of the hit tells whether the near one was passed over. Layers,
 * trigger settings, a start inside a box and switched-off objects each get their turn.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Scale, yaw, centre and size are local to the box, while the ray and the expected hit are in
    /// world space.
    /// </summary>
    public record BoxCase(string Name, Vector3 ParentScale, float Yaw, Vector3 Scale, Vector3 Center, Vector3 Size,
        Vector3 Origin, Vector3 Direction, Vector3 Point, Vector3 Normal, float Distance)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// The test's parent stands at z = 10. Front: the half length is 1, so the hit is at 9. Side:
    /// the half length is 2, so the ray from x = -10 travels 8. Diamond: at x = 0.5 the surface is
    /// √2 - 0.5 before the centre, at about 9.09. Sheared: at x = 0.2 it is 3 × (0.707 - 0.2)
    /// before it, at about 8.48. Offset: the centre's -5 doubles to -10 and cancels the parent's
    /// 10, so the box sits over the origin.
    /// </summary>
    public static TheoryData<BoxCase> Boxes => new()
    {
        // Turned a quarter about Y: local X (scaled 2) lies along world Z, local Z (scaled 4) along world X.
        new("quarter turn, front", Vector3.One, 90f, new(2f, 1f, 4f), Vector3.Zero, Vector3.One,
            new(0f, 0f, 0f), Vector3.UnitZ, new(0f, 0f, 9f), -Vector3.UnitZ, 9f),
        new("quarter turn, side", Vector3.One, 90f, new(2f, 1f, 4f), Vector3.Zero, Vector3.One,
            new(-10f, 0f, 10f), Vector3.UnitX, new(-2f, 0f, 10f), -Vector3.UnitX, 8f),
        // A 2-unit box turned 45° is the diamond |x| + |z - 10| <= √2.
        new("diamond", Vector3.One, 45f, Vector3.One, Vector3.Zero, new(2f, 2f, 2f),
            new(0.5f, 0f, 0f), Vector3.UnitZ, new(0.5f, 0f, 10.5f - Root2), Vector3.Normalize(new(1f, 0f, -1f)), 10.5f - Root2),
        // A turned child under a parent stretched 3× along Z is sheared: |x| + |z - 10| / 3 <= √2 / 2.
        new("sheared by the parent", new(1f, 1f, 3f), 45f, Vector3.One, Vector3.Zero, Vector3.One,
            new(0.2f, 0f, 0f), Vector3.UnitZ, new(0.2f, 0f, 10f - 3f * (Root2 / 2f - 0.2f)),
            Vector3.Normalize(new(1f, 0f, -1f / 3f)), 10f - 3f * (Root2 / 2f - 0.2f)),
        // Centre and size are local: scaled by 2 they become a box around y = 2 reaching up to y = 4.
        new("offset centre, from above", Vector3.One, 0f, new(2f, 2f, 2f), new(0f, 1f, -5f), new(1f, 2f, 1f),
            new(0f, 10f, 0f), -Vector3.UnitY, new(0f, 4f, 0f), Vector3.UnitY, 6f),
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_ray_meets_an_oriented_box_at_its_surface(BoxCase c)
    {
        var engine = new GameEngine();
        var parent = new SceneObject(engine, "Parent");
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        parent.Transform.LocalScale = c.ParentScale;
        var box = Box(engine, "Box", Vector3.Zero, c.Size, yawDegrees: c.Yaw, parent: parent.Transform);
        // The box's own scale applies before its turn and the parent's after it, which is what
        // shears the box in the fourth case.
        box.Transform.LocalScale = c.Scale;
        box.Center = c.Center;

        Assert.True(engine.Physics.Raycast(new Ray(c.Origin, c.Direction), out var hit, 100f));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.SceneObject, hit.SceneObject);
        AssertNear(c.Point, hit.Point);
        AssertNear(c.Normal, hit.Normal);
        Assert.Equal(c.Distance, hit.Distance, 1e-4f);
        // A ray that ends 0.01 short of the surface must miss, so the length limit is held to
        // closely.
        Assert.False(engine.Physics.Raycast(new Ray(c.Origin, c.Direction), out _, c.Distance - 0.01f));
    }

    [Fact]
    public void The_nearest_box_wins_and_all_hits_come_nearest_first()
    {
        var engine = new GameEngine();
        var far = Box(engine, "Far", new(0f, 0f, 10f));
        var near = Box(engine, "Near", new(0f, 0f, 5f));
        // The direction has length 2 on purpose: distances must come out in world units, 4.5
        // rather than 2.25.
        var ray = new Ray(Vector3.Zero, new Vector3(0f, 0f, 2f));

        Assert.True(engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 1e-5f);
        // Far was created first, so this order can only come from the distances.
        Assert.Equal(["Near", "Far"], engine.Physics.RaycastAll(ray).Select(h => h.SceneObject.Name));
        Assert.Equal([4.5f, 9.5f], engine.Physics.RaycastAll(ray).Select(h => h.Distance));

        // No step runs between the move and the next ray, so a query must see the new position at
        // once.
        near.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(engine.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
    }

    /// <summary>
    /// Each row gives the near box's layer, the mask and the box expected to be hit; the far box
    /// stays on the default layer. Water is part of the default mask while Ignore Raycast is not,
    /// and only the full mask brings the latter back. Layer 9 has no name, yet an inverted mask
    /// still includes it.
    /// </summary>
    public static TheoryData<int, string, string> LayerCases => new()
    {
        { LayerTable.WaterLayer, "default", "Near" },
        { LayerTable.WaterLayer, "all but Water", "Far" },
        { LayerTable.WaterLayer, "Water only", "Near" },
        { LayerTable.IgnoreRaycastLayer, "default", "Far" },
        { LayerTable.IgnoreRaycastLayer, "all", "Near" },
        { 9, "all but Water", "Near" },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Rays_pass_through_layers_outside_the_mask(int nearLayer, string mask, string expected)
    {
        var engine = new GameEngine();
        Box(engine, "Far", new(0f, 0f, 10f));
        Box(engine, "Near", new(0f, 0f, 5f)).SceneObject.Layer = nearLayer;
        var water = engine.Physics.Layers.GetMask("Water");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The masks built from names turn into plain ints here, and "Water only" takes the last
        // arm.
        int layerMask = mask switch
        {
            "default" => PhysicsWorld.DefaultRaycastLayers,
            "all" => PhysicsWorld.AllLayers,
            "all but Water" => water.Inverted,
            _ => water,
        };

        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f, layerMask));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    /// <summary>
    /// The trigger is the nearer box, so it is hit whenever triggers count. UseGlobal follows the
    /// world's setting; Ignore and Collide overrule it in either direction.
    /// </summary>
    [Theory]
    [InlineData(true, TriggerInteraction.UseGlobal, "Trigger")]
    [InlineData(false, TriggerInteraction.UseGlobal, "Solid")]
    [InlineData(true, TriggerInteraction.Ignore, "Solid")]
    [InlineData(false, TriggerInteraction.Collide, "Trigger")]
    public void Triggers_are_hit_as_the_world_or_the_call_says(bool queriesHitTriggers, TriggerInteraction triggers, string expected)
    {
        var engine = new GameEngine();
        Box(engine, "Solid", new(0f, 0f, 10f));
        Box(engine, "Trigger", new(0f, 0f, 5f), trigger: true);
        engine.Physics.QueriesHitTriggers = queriesHitTriggers;

        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f, triggers: triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_box_sees_past_it()
    {
        var engine = new GameEngine();
        // The room reaches from -2 to 2 around the ray's start. It isn't reported at all, not even
        // at distance 0, which differs from Bounds.IntersectRay.
        Box(engine, "Room", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var wall = Box(engine, "Wall", new(0f, 0f, 6f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(engine.Physics.Raycast(ray, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(["Wall"], engine.Physics.RaycastAll(ray).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Only_live_colliders_stop_rays()
    {
        var engine = new GameEngine();
        var far = Box(engine, "Far", new(0f, 0f, 10f));
        var near = Box(engine, "Near", new(0f, 0f, 5f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Disabling takes effect without a step, as does enabling again below.
        near.Enabled = false;
        Assert.True(engine.Physics.Raycast(ray, out var hit));
        Assert.Same(far, hit.Collider);

        near.Enabled = true;
        // The far collider itself stays enabled; its inactive object is enough to take it out.
        far.SceneObject.SetActive(false);
        Assert.True(engine.Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);

        near.SceneObject.Destroy();
        // A step runs between Destroy and the next ray, so the test doesn't depend on removal
        // being immediate.
        engine.Step(1f / 60);
        Assert.False(engine.Physics.Raycast(ray, out _));
        // A direction of zero length gives no hit rather than an exception.
        Assert.False(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }
}
