using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Platform;

namespace SafeCrossing.Game.Tests.Scenery;

/// <summary>
/// The game's prefabs from its own content folder, each built in an empty scene: they load without
/// a fault, and they carry the child structure that the road users, barriers, lights and outfits
/// work on (pivots that turn the right way, zones ahead of the bumper, lamps, parts, sounds).
/// </summary>
public sealed class PropPrefabTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    public PropPrefabTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentRoot(), Seed = 1, Store = new KeyValueStore() });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    public static TheoryData<string> Prefabs()
    {
        var root = ContentRoot();
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "prefabs"), "*.prefab.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_prefab_builds_in_an_empty_scene_and_runs_a_second_without_a_fault(string path)
    {
        var built = Build(path);
        _engine.Step(1f / 60);
        for (var i = 0; i < 60; i++) _engine.Step(1f / 60);

        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        foreach (var r in built.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.True(r.ResolvedMesh is { TriangleCount: > 0 }, $"{path}: {r.SceneObject.Name} draws nothing");
        }
    }

    [Theory]
    [InlineData("prefabs/crossing/half-barrier.prefab.json", 3.7f)]
    [InlineData("prefabs/crossing/full-barrier.prefab.json", 7.2f)]
    public void A_barrier_arm_stands_up_at_angle_zero_and_lies_across_the_road_towards_minus_x_at_minus_ninety(string path, float reach)
    {
        var barrier = Build(path);
        var arm = Find(barrier, "Hinge/Arm");
        var hinge = Find(barrier, "Hinge").Position;
        var stripes = arm.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("Barrier", arm.SceneObject.Tag);

        // The pose the barrier's controller gives the arm: Euler (-90, 90, angle).
        arm.LocalRotation = Rotations.FromEuler(-90, 90, 0);
        var up = stripes.WorldBounds;
        Assert.InRange(up.Max.Y - hinge.Y, reach - 0.05f, reach + 0.05f);
        Assert.InRange(up.Size.X, 0, 0.3f);
        Assert.False(arm.SceneObject.GetComponent<BoxCollider>()!.Bounds.Min.Y < hinge.Y, "the raised arm's box reaches below the hub");

        arm.LocalRotation = Rotations.FromEuler(-90, 90, -90);
        var down = stripes.WorldBounds;
        Assert.InRange(hinge.X - down.Min.X, reach - 0.05f, reach + 0.05f);
        Assert.InRange(down.Size.Y, 0, 0.3f);
        Assert.InRange(down.Center.Y, hinge.Y - 0.05f, hinge.Y + 0.05f);
        var box = arm.SceneObject.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(box.Min.X < hinge.X - reach + 0.3f && box.Max.Y < hinge.Y + 0.2f, "the lowered arm's box does not follow it across the road");
    }

    [Theory]
    [InlineData("prefabs/vehicles/car-hatchback.prefab.json")]
    [InlineData("prefabs/vehicles/car-sedan.prefab.json")]
    [InlineData("prefabs/vehicles/car-estate.prefab.json")]
    [InlineData("prefabs/vehicles/van.prefab.json")]
    [InlineData("prefabs/vehicles/bus.prefab.json")]
    [InlineData("prefabs/vehicles/tractor.prefab.json")]
    public void A_road_vehicle_has_a_solid_tagged_body_and_a_long_and_a_short_zone_ahead_of_its_bumper(string path)
    {
        var vehicle = Build(path);
        var body = vehicle.GetComponent<BoxCollider>()!;
        Assert.False(body.IsTrigger);
        Assert.Equal("Car", vehicle.Tag);
        var bumper = vehicle.GetComponentInChildren<MeshRenderer>()!.WorldBounds.Max.Z;

        var zones = new[] { "LongZone", "ShortZone" }.Select(n => Find(vehicle, n).SceneObject).ToArray();
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger, $"{zone.Name} is no trigger");
            Assert.Equal(LayerTable.IgnoreRaycastLayer, zone.Layer);
            Assert.Equal("Untagged", zone.Tag);
            Assert.True(box.Bounds.Min.Z > bumper && box.Bounds.Min.Z < bumper + 0.5f, $"{zone.Name} starts at {box.Bounds.Min.Z}, the bumper is at {bumper}");
            Assert.True(box.Bounds.Max.X < body.Bounds.Max.X && box.Bounds.Min.X > body.Bounds.Min.X, $"{zone.Name} is wider than the vehicle");
        }
        var (longZone, shortZone) = (zones[0].GetComponent<BoxCollider>()!.Bounds, zones[1].GetComponent<BoxCollider>()!.Bounds);
        Assert.True(shortZone.Max.Z < longZone.Max.Z - 3, "the short zone reaches as far as the long one");

        // The zones see other vehicles: one parked just ahead stands in both.
        var other = Build(path, new Vector3(0, 0, bumper + 1.5f + body.Bounds.Size.Z / 2));
        var otherBody = other.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(otherBody.Intersects(longZone) && otherBody.Intersects(shortZone));
    }

    [Fact]
    public void The_crossing_lights_have_two_hidden_glowing_lamps_and_a_silent_looping_bell()
    {
        var lights = Build("prefabs/crossing/crossing-lights.prefab.json");
        foreach (var name in new[] { "Head/LeftLamp", "Head/RightLamp" })
        {
            var lamp = Find(lights, name).SceneObject;
            Assert.False(lamp.ActiveSelf, $"{name} is lit before anything lights it");
            var material = lamp.GetComponent<MeshRenderer>()!.GetSharedMaterial(0);
            Assert.True(material.Unlit || material.Emission.R > 0.5f, $"{name} does not glow");
            Assert.NotNull(Find(lights, name + "/Glow").SceneObject.GetComponent<Light>());
        }
        var left = Find(lights, "Head/LeftLamp").Position;
        var right = Find(lights, "Head/RightLamp").Position;
        Assert.True(right.X - left.X > 0.4f && MathF.Abs(right.Y - left.Y) < 0.01f, "the lamps are not side by side, left to right");

        var bell = lights.GetComponent<AudioSource>()!;
        Assert.Equal("crossing-bell", Path.GetFileNameWithoutExtension(bell.Clip!.Name));
        Assert.True(bell.Loop);
        _engine.Step(1f / 60);
        Assert.False(bell.IsPlaying);
    }

    [Fact]
    public void The_train_carries_its_passing_sound_silent_until_asked_and_one_solid_box_over_every_car()
    {
        var train = Build("prefabs/vehicles/train.prefab.json");
        var sound = train.GetComponent<AudioSource>()!;
        Assert.Equal("train-passing", Path.GetFileNameWithoutExtension(sound.Clip!.Name));
        _engine.Step(1f / 60);
        Assert.False(sound.IsPlaying);

        var box = train.GetComponent<BoxCollider>()!;
        Assert.Equal("Train", train.Tag);
        foreach (var car in new[] { "Locomotive", "Carriage1", "Carriage2" })
        {
            var drawn = Find(train, car).SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // The box covers each car from buffer to buffer (the pantograph may rise above it).
            Assert.True(box.Bounds.Min.Z <= drawn.Min.Z && box.Bounds.Max.Z >= drawn.Max.Z, $"{car} sticks out of the box along the track");
            Assert.True(box.Bounds.Min.X <= drawn.Min.X && box.Bounds.Max.X >= drawn.Max.X, $"{car} sticks out of the box at the sides");
            // Wheels on the rails: the origin is the rails' top.
            Assert.InRange(drawn.Min.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void A_pedestrian_wears_one_of_each_part_on_both_hips_alike_and_walks_on_its_bool()
    {
        var person = Build("prefabs/people/pedestrian.prefab.json");
        foreach (var group in new[] { "Heads", "Chests", "HipLeft", "HipRight" })
        {
            var parts = Find(person, group).Children.Select(c => c.SceneObject).ToList();
            var kinds = group.StartsWith("Hip", StringComparison.Ordinal) ? new[] { "Legs", "Shoes" } : [group[..^1]];
            foreach (var kind in kinds)
            {
                var ofKind = parts.Where(p => p.Name.StartsWith(kind, StringComparison.Ordinal)).ToList();
                Assert.True(ofKind.Count >= 3, $"{group} has {ofKind.Count} {kind} to choose from");
                Assert.Single(ofKind, p => p.ActiveSelf);
            }
        }
        var left = Find(person, "HipLeft").Children.Select(c => (c.SceneObject.Name, c.SceneObject.ActiveSelf));
        var right = Find(person, "HipRight").Children.Select(c => (c.SceneObject.Name, c.SceneObject.ActiveSelf));
        Assert.Equal(left, right);
        Assert.Equal("Pedestrian", person.Tag);
        Assert.True(person.GetComponent<Rigidbody>()!.IsKinematic);

        var animator = person.GetComponent<Animator>()!;
        var hip = Find(person, "HipLeft");
        for (var i = 0; i < 20; i++) _engine.Step(1f / 60);
        Assert.Equal(Quaternion.Identity, hip.LocalRotation);
        animator.SetBool("IsWalking", true);
        for (var i = 0; i < 15; i++) _engine.Step(1f / 60);
        var swing = Rotations.ToEuler(hip.LocalRotation).X;
        Assert.True(swing > 10 && swing < 350, $"the left leg swings by {swing} degrees after a quarter of a stride");
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void The_lineman_raises_his_disc_on_StopCar_and_lowers_it_again_after_LetGo()
    {
        var lineman = Build("prefabs/people/lineman.prefab.json");
        var animator = lineman.GetComponent<Animator>()!;
        var shoulder = Find(lineman, "ShoulderRight");
        var disc = Find(lineman, "ShoulderRight/Arm").SceneObject.GetComponent<MeshRenderer>()!;
        var rest = disc.WorldBounds;

        animator.SetTrigger("StopCar");
        for (var i = 0; i < 90; i++) _engine.Step(1f / 60);
        var raised = disc.WorldBounds;
        Assert.True(raised.Max.Y > shoulder.Position.Y + 0.8f, $"the disc is at {raised.Max.Y}, the shoulder at {shoulder.Position.Y}");
        Assert.True(raised.Center.Z > rest.Center.Z, "the disc is not held out towards the traffic ahead");

        animator.SetTrigger("LetGo");
        for (var i = 0; i < 60 * 4; i++) _engine.Step(1f / 60);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(Vector3.Distance(rest.Center, disc.WorldBounds.Center) < 0.01f, "the arm does not come back to rest");
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void The_passing_marker_keeps_the_name_the_pedestrians_look_for_and_stops_no_gaze()
    {
        var marker = Build("prefabs/crossing/passing-collider.prefab.json");
        Assert.Equal("PassingCollider", marker.Name);
        Assert.False(marker.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(LayerTable.IgnoreRaycastLayer, marker.Layer);
    }

    private SceneObject Build(string path, Vector3 position = default)
    {
        var prefab = _engine.Content.Load<Prefab>(path);
        Assert.True(prefab is not null, $"{path}: {string.Join("; ", _log.Messages)}");
        return prefab.Instantiate(_engine, position, Quaternion.Identity);
    }

    private static Transform Find(SceneObject root, string path) =>
        root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no '{path}'");

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }
}
