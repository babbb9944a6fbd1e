/*
 * Builds prefabs through the real content loader and checks them by geometry, by component state
 * and by what they do over time. xUnit makes a new instance for each test case, so each one gets
 * its own engine, log capture and outfit chooser, and Dispose takes the world and the capture down
 * again. A typical test calls Build to place a prefab, Find to reach its named children, then
 * steps the engine at 60 frames a second and compares bounds, sounds or poses. Prefabs are built
 * unrotated, so the checks read +Z as ahead and +X as the right-hand side.
 */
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
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Paths;

namespace SafeCrossing.Game.Tests.Scenery;

/// <summary>
/// The game's prefabs from its own content folder, each built in an empty scene: they load without
/// a fault, and they carry the child structure that the road users, barriers, lights and outfits
/// work on (pivots that turn the right way, zones ahead of the bumper, lamps, parts, sounds), and
/// the behaviour wired into them does its work there. The empty scene holds the outfit colours
/// every scene with people must hold.
/// </summary>
public sealed class PropPrefabTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the capture is already open when
    /// the world is created and content is loaded.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;
    private readonly GameWorld _world;

    public PropPrefabTests()
    {
        _world = GameWorld.WithGameContent();
        _engine = _world.Engine;
        // The chooser is in the scene before any test builds a person. The test of random outfits
        // later requires each chest to wear one of these two materials.
        _chooser = new SceneObject(_engine, "Outfits").AddComponent<MaterialChooser>();
        _chooser.outfitColors = [_engine.Content.Load<Material>("materials/shirt-green.material.json"), _engine.Content.Load<Material>("materials/shirt-yellow.material.json")];
    }

    private readonly MaterialChooser _chooser;

    public void Dispose()
    {
        // The world goes first, so the log capture is still open while the world shuts down.
        _world.Dispose();
        _log.Dispose();
    }

    public static TheoryData<string> Prefabs()
    {
        var root = Support.ContentFolder.Root;
        var data = new TheoryData<string>();
        // The search covers subfolders, so a new prefab file is tested without being listed here.
        // Ordinal order keeps the cases in the same sequence on machines with different cultures.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "prefabs"), "*.prefab.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Content paths are relative to the root and use forward slashes; on Windows
            // "prefabs\crossing\x" becomes "prefabs/crossing/x", the form the other tests pass to
            // Build.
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

        // Anything above or below Info counts as a fault, warnings included. The messages are
        // selected so that a failure prints them.
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        // Inactive children are included, because lamps and spare outfit parts are hidden at the
        // start and a missing mesh there would otherwise go unnoticed.
        foreach (var r in built.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.True(r.ResolvedMesh is { TriangleCount: > 0 }, $"{path}: {r.SceneObject.Name} draws nothing");
        }
    }

    /// <summary>
    /// The reach is the arm's length in metres from the hinge to its tip. Each pose is checked by
    /// the drawn bounds, so the test fails if either the mesh or the rotation is turned the wrong
    /// way.
    /// </summary>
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
        // The controller sits on the arm and poses it by Euler (-90, 90, angle).
        var controller = arm.SceneObject.GetComponent<BarrierController>()!;

        // With false as the first argument the arm takes the given angle at once; no engine step
        // is needed before the bounds are read.
        controller.SetBarrierState(false, true, 0);
        var up = stripes.WorldBounds;
        Assert.InRange(up.Max.Y - hinge.Y, reach - 0.05f, reach + 0.05f);
        Assert.InRange(up.Size.X, 0, 0.3f);
        Assert.False(arm.SceneObject.GetComponent<BoxCollider>()!.Bounds.Min.Y < hinge.Y, "the raised arm's box reaches below the hub");

        // Half way the arm points 45 degrees up towards -X: it swings about the horizontal hinge.
        controller.SetBarrierState(false, true, 45);
        var half = stripes.WorldBounds;
        // At 45 degrees both the rise and the sideways reach are the length times 0.707, about 2.6
        // m for the 3.7 m arm, which lies within the 0.65 to 0.75 band.
        Assert.InRange(half.Max.Y - hinge.Y, reach * 0.65f, reach * 0.75f);
        Assert.InRange(hinge.X - half.Min.X, reach * 0.65f, reach * 0.75f);
        Assert.InRange(half.Size.Z, 0, 0.3f);

        controller.SetBarrierState(false, true, 90);
        // Level counts the degrees down from upright, so 90 is the lying arm and 0 the raised one.
        Assert.Equal(90f, controller.Level);
        var down = stripes.WorldBounds;
        Assert.InRange(hinge.X - down.Min.X, reach - 0.05f, reach + 0.05f);
        Assert.InRange(down.Size.Y, 0, 0.3f);
        Assert.InRange(down.Center.Y, hinge.Y - 0.05f, hinge.Y + 0.05f);
        var box = arm.SceneObject.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(box.Min.X < hinge.X - reach + 0.3f && box.Max.Y < hinge.Y + 0.2f, "the lowered arm's box does not follow it across the road");

        // Started, it swings down in its own time and back up again.
        controller.SetBarrierState(true, false, 90);
        for (var i = 0; i < 3 * 60 + 2; i++) _engine.Step(1f / 60);
        // Released from 90, the arm has 182 frames, three seconds and two frames to spare, to come
        // to exactly 0.
        Assert.Equal(0f, controller.Level);
        Assert.InRange(stripes.WorldBounds.Max.Y - hinge.Y, reach - 0.05f, reach + 0.05f);
    }

    /// <summary>
    /// The checks compare world bounds of a vehicle standing at the origin, so the front is the
    /// largest Z. A new vehicle prefab has to be added to this list by hand.
    /// </summary>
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

        // The order matters: index 0 is the long zone and index 1 the short one in the checks
        // below.
        var zones = new[] { "LongZone", "ShortZone" }.Select(n => Find(vehicle, n).SceneObject).ToArray();
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger, $"{zone.Name} is no trigger");
            Assert.Equal(LayerTable.IgnoreRaycastLayer, zone.Layer);
            // An untagged zone matches none of the three tags that possibleTriggers lists below,
            // whereas the vehicle's own body is tagged Car.
            Assert.Equal("Untagged", zone.Tag);
            // Each zone has to begin in front of the bumper, by less than half a metre, so that it
            // neither overlaps the vehicle's own front nor leaves a wide blind gap.
            Assert.True(box.Bounds.Min.Z > bumper && box.Bounds.Min.Z < bumper + 0.5f, $"{zone.Name} starts at {box.Bounds.Min.Z}, the bumper is at {bumper}");
            Assert.True(box.Bounds.Max.X < body.Bounds.Max.X && box.Bounds.Min.X > body.Bounds.Min.X, $"{zone.Name} is wider than the vehicle");
        }
        var driver = vehicle.GetComponent<NpcController>()!;
        Assert.Same(zones[0].GetComponent<ColliderController>(), driver.longCollider);
        Assert.Same(zones[1].GetComponent<ColliderController>(), driver.shortCollider);
        Assert.All(zones, z => Assert.Equal(new[] { "Car", "Barrier", "Train" }, z.GetComponent<ColliderController>()!.possibleTriggers.Select(t => t ?? "")));
        Assert.True(vehicle.GetComponent<Rigidbody>()!.IsKinematic);
        var (longZone, shortZone) = (zones[0].GetComponent<BoxCollider>()!.Bounds, zones[1].GetComponent<BoxCollider>()!.Bounds);
        Assert.True(shortZone.Max.Z < longZone.Max.Z - 3, "the short zone reaches as far as the long one");

        // The zones see other vehicles: one parked just ahead stands in both.
        var other = Build(path, new Vector3(0, 0, bumper + 1.5f + body.Bounds.Size.Z / 2));
        // The second vehicle's centre lies 1.5 m plus half a body length ahead of the bumper,
        // which puts its rear about 1.5 m away. No step is run, so this proves the reach of the
        // zones and not the driver's reaction.
        var otherBody = other.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(otherBody.Intersects(longZone) && otherBody.Intersects(shortZone));
    }

    /// <summary>
    /// The cases spread the three tags that the zones react to over different vehicles. The
    /// obstacle is a bare box, so the tag and the collider are all the driver has to go by.
    /// </summary>
    [Theory]
    [InlineData("prefabs/vehicles/car-hatchback.prefab.json", "Barrier")]
    [InlineData("prefabs/vehicles/van.prefab.json", "Car")]
    [InlineData("prefabs/vehicles/bus.prefab.json", "Train")]
    [InlineData("prefabs/vehicles/tractor.prefab.json", "Car")]
    public void A_road_vehicle_given_a_road_drives_it_and_stops_short_of_what_its_zones_see(string path, string obstacleTag)
    {
        var road = SplineKit.Build(_engine, SplineKit.Straight(Vector3.Zero, new Vector3(0, 0, 200), curves: 4), name: "Road");
        var obstacle = new SceneObject(_engine, "Obstacle") { Tag = obstacleTag };
        obstacle.Transform.Position = new Vector3(0, 0.75f, 60);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(4, 1.5f, 0.3f);

        var vehicle = Build(path);
        var driver = vehicle.GetComponent<NpcController>()!;
        driver.roadToFollowe = road;
        // Speed is a share of the road per second: 0.05 of 200 m is 10 m. Twelve seconds would
        // carry the vehicle up to 120 m, far past the obstacle at 60 m, if it did not stop.
        driver.maxSpeed = 0.05f; // 10 m/s
        for (var i = 0; i < 60 * 12; i++) _engine.Step(1f / 60);

        Assert.Equal(0f, driver.speed);
        var body = vehicle.GetComponent<BoxCollider>()!.Bounds;
        // The obstacle is 0.3 m deep around Z = 60, so its near face is at 59.85. The gap must be
        // positive, or the vehicle has touched it.
        var gap = 59.85f - body.Max.Z;
        Assert.InRange(gap, 0.05f, 2.5f);
        Assert.InRange(driver.progress, 0.2f, 0.3f);

        // The obstacle is switched off where it stands and does not move away, so the zones must
        // also let go of a collider that simply disappears.
        obstacle.SetActive(false);
        for (var i = 0; i < 60 * 2; i++) _engine.Step(1f / 60);
        Assert.Equal(driver.maxSpeed, driver.speed);
        Assert.True(vehicle.GetComponent<BoxCollider>()!.Bounds.Min.Z > 60, "it did not drive on past the place");
    }

    /// <summary>
    /// Covers the prefab's wiring: the lamps, their glow and the bell are the prefab's own, and
    /// nothing is assigned by the test.
    /// </summary>
    [Fact]
    public void The_crossing_lights_have_two_hidden_glowing_lamps_and_a_silent_looping_bell()
    {
        var lights = Build("prefabs/crossing/crossing-lights.prefab.json");
        foreach (var name in new[] { "Head/LeftLamp", "Head/RightLamp" })
        {
            var lamp = Find(lights, name).SceneObject;
            Assert.False(lamp.ActiveSelf, $"{name} is lit before anything lights it");
            var material = lamp.GetComponent<MeshRenderer>()!.GetSharedMaterial(0);
            // Either kind of material passes: one that ignores lighting, or one with a strong red
            // emission.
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

        // Switched on, the bell rings on its own source and the lamps take turns, the right one first.
        var signal = lights.GetComponent<RailwayLightController>()!;
        Assert.Same(bell, signal.lightAudioSource);
        var (leftLamp, rightLamp) = (Find(lights, "Head/LeftLamp").SceneObject, Find(lights, "Head/RightLamp").SceneObject);
        signal.OnActivation();
        Assert.True(bell.IsPlaying);
        // Counted from the switch-on, the right lamp is due in frames 62 to 123 and the left in
        // 124 to 185. Frame 70 and, 62 frames later, frame 132 both lie well inside a phase, so a
        // frame of rounding does not matter.
        for (var i = 0; i < 70; i++) _engine.Step(1f / 60);
        Assert.Equal((false, true), (leftLamp.ActiveSelf, rightLamp.ActiveSelf));
        for (var i = 0; i < 62; i++) _engine.Step(1f / 60);
        Assert.Equal((true, false), (leftLamp.ActiveSelf, rightLamp.ActiveSelf));
        signal.OnActivation();
        Assert.Equal((false, false, false), (leftLamp.ActiveSelf, rightLamp.ActiveSelf, bell.IsPlaying));
    }

    /// <summary>
    /// The left lamp has to be lit by the first step after the request, with no dark interval
    /// before it, unlike the crossing signal. Sixty steps later, at frame 61, its second is over
    /// and the right lamp has taken its place.
    /// </summary>
    [Fact]
    public void The_warning_lamps_flash_in_turn_once_a_second_while_asked()
    {
        var lamps = Build("prefabs/crossing/flashing-lamps.prefab.json");
        var (left, right) = (Find(lamps, "LeftLamp").SceneObject, Find(lamps, "RightLamp").SceneObject);
        var flasher = lamps.GetComponent<FlashingLightController>()!;
        _engine.Step(1f / 60);
        flasher.SetLightsFlashing(true);
        _engine.Step(1f / 60);
        Assert.Equal((true, false), (left.ActiveSelf, right.ActiveSelf));
        for (var i = 0; i < 60; i++) _engine.Step(1f / 60);
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        flasher.SetLightsFlashing(false);
        Assert.Equal((false, false), (left.ActiveSelf, right.ActiveSelf));
    }

    [Fact]
    public void A_lit_street_lamp_pulses_between_its_brightness_and_a_lower_one()
    {
        var lamp = Build("prefabs/crossing/street-lamp.prefab.json");
        var glow = Find(lamp, "Glow").SceneObject;
        glow.SetActive(true);
        var light = glow.GetComponent<Light>()!;
        var seen = new List<float>();
        // Four seconds leave room for a whole pulse: with the 1.7 s leg that FlashRateTests names
        // for the street lamp, down and up again take 3.4 s. Both extremes are thus reached.
        for (var i = 0; i < 60 * 4; i++)
        {
            _engine.Step(1f / 60);
            seen.Add(light.Intensity);
        }
        Assert.InRange(seen.Min(), 0.39f, 0.41f);
        Assert.InRange(seen.Max(), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData("prefabs/scenery/cloud.prefab.json")]
    [InlineData("prefabs/scenery/birds.prefab.json")]
    public void Clouds_and_birds_circle_the_place_of_the_camera_at_the_start(string path)
    {
        // The camera stands at the origin, so a start at (0, 30, 50) means a circle with a radius
        // of 50 m. The height is left out of the radius and checked on its own.
        var camera = new SceneObject(_engine, "Camera") { Tag = "MainCamera" };
        camera.AddComponent<SafeCrossing.Engine.Rendering.RenderCamera>();
        var drifter = Build(path, new Vector3(0, 30, 50));
        for (var i = 0; i < 60 * 10; i++) _engine.Step(1f / 60);
        var at = drifter.Transform.Position;
        Assert.InRange(new Vector2(at.X, at.Z).Length(), 49.9f, 50.1f);
        // A prefab that never moved would pass the radius check as well, so it must also have
        // travelled more than a metre towards +X.
        Assert.True(at.X > 1f, $"it stayed at {at}");
        Assert.InRange(at.Y, 29.99f, 30.01f);
    }

    /// <summary>
    /// Follows one run from standstill to the end of the rails and then a second run. The steps
    /// build on one another, so an extra engine step in the middle shifts the checks after it.
    /// </summary>
    [Fact]
    public void The_train_is_heard_while_it_runs_sounds_its_horn_as_it_sets_off_and_has_one_solid_box_over_every_car()
    {
        var train = Build("prefabs/vehicles/train.prefab.json");
        var sounds = train.GetComponent<RunningSound>()!;
        var (running, horn) = (sounds.running!, sounds.setOff!);
        Assert.Equal(("train-running", "train-horn"), (Path.GetFileNameWithoutExtension(running.Clip!.Name), Path.GetFileNameWithoutExtension(horn.Clip!.Name)));
        Assert.True(running.Loop);
        Assert.False(horn.Loop);
        Assert.All([running, horn], s => Assert.Equal(1f, s.SpatialBlend));
        _engine.Step(1f / 60);
        Assert.False(running.IsPlaying || horn.IsPlaying);

        var box = train.GetComponent<BoxCollider>()!;
        Assert.Equal("Train", train.Tag);
        Assert.False(box.IsTrigger);
        foreach (var car in new[] { "Locomotive", "Carriage1", "Carriage2" })
        {
            // The drawn bounds are compared with the single collider on the train's root, so a car
            // that is moved or lengthened needs the box adjusted too.
            var drawn = Find(train, car).SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // The box covers each car from buffer to buffer (the pantograph may rise above it).
            Assert.True(box.Bounds.Min.Z <= drawn.Min.Z && box.Bounds.Max.Z >= drawn.Max.Z, $"{car} sticks out of the box along the track");
            Assert.True(box.Bounds.Min.X <= drawn.Min.X && box.Bounds.Max.X >= drawn.Max.X, $"{car} sticks out of the box at the sides");
            // Wheels on the rails: the origin is the rails' top.
            Assert.InRange(drawn.Min.Y, -0.05f, 0.05f);
        }

        // Its walker waits until started, then runs it once along the rails, facing along them.
        var rails = SplineKit.Build(_engine, SplineKit.Straight(new Vector3(100, 0.5f, 0), new Vector3(-100, 0.5f, 0), curves: 2), name: "Rails");
        var walker = train.GetComponent<SplineWalker>()!;
        walker.spline = rails;
        walker.duration = 10;
        _engine.Step(1f / 60);
        // The walker already has its rails and a duration but must not move before SetRunning.
        Assert.Equal(0f, walker.progress);
        walker.SetRunning(true);
        _engine.Step(1f / 60);
        _engine.Step(1f / 60);
        Assert.True(running.IsPlaying && horn.IsPlaying);
        // The count starts at 2 because two steps have already run. That makes 300 frames, 5 s of
        // a 10 s run, so the train is half way between X = 100 and X = -100, at 0.
        for (var i = 2; i < 60 * 5; i++) _engine.Step(1f / 60);
        SplineKit.Near(new Vector3(0, 0.5f, 0), train.Transform.Position, 0.5f);
        SplineKit.Near(-Vector3.UnitX, train.Transform.Forward, 1e-3f);
        Assert.True(running.IsPlaying);
        Assert.False(horn.IsPlaying);
        // At the end of the rails it stands, and its running fades away within a second and a half.
        for (var i = 0; i < 60 * 5 + 15; i++) _engine.Step(1f / 60);
        // The extra 15 frames bring the run to 10.25 s, so the walker has reached its end and
        // stands at exactly 1. The fade has only just begun: the sound still plays, but more
        // quietly.
        Assert.Equal(1f, walker.progress);
        Assert.True(running.IsPlaying && running.Volume < 1f, "the running sound did not fade as the train stood");
        for (var i = 0; i < 60 * 3 / 2; i++) _engine.Step(1f / 60);
        Assert.False(running.IsPlaying);

        // Sent again from the start, as a crossing's keeper does: the jump back is not heard as
        // travel, the run is, with its horn again and the running at full level.
        walker.ResetWalker();
        // This step contains the jump of 200 m back to the start and must stay silent. The walker
        // is still running after the reset, so the next step is real travel and starts both sounds
        // without another SetRunning.
        _engine.Step(1f / 60);
        Assert.False(running.IsPlaying || horn.IsPlaying);
        _engine.Step(1f / 60);
        Assert.True(running.IsPlaying && horn.IsPlaying);
        Assert.Equal(1f, running.Volume);
    }

    /// <summary>
    /// Looks at the prefab before the first step for the outfit, then at the leg's pose while
    /// standing and while walking.
    /// </summary>
    [Fact]
    public void A_pedestrian_wears_one_of_each_part_on_both_hips_alike_and_walks_on_its_bool()
    {
        var person = Build("prefabs/people/pedestrian.prefab.json");
        foreach (var group in new[] { "Heads", "Chests", "HipLeft", "HipRight" })
        {
            var parts = Find(person, group).Children.Select(c => c.SceneObject).ToList();
            // A hip group holds two kinds of part, legs and shoes. The other groups hold one,
            // named after the group without its last letter: "Heads" holds parts that start with
            // "Head".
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
        // The lists are compared in order, so both hips must hold the same names in the same
        // sequence as well as the same active parts.
        Assert.Equal(left, right);
        Assert.Equal("Pedestrian", person.Tag);
        Assert.True(person.GetComponent<Rigidbody>()!.IsKinematic);

        var hip = Find(person, "HipLeft");
        for (var i = 0; i < 20; i++) _engine.Step(1f / 60);
        Assert.Equal(Quaternion.Identity, hip.LocalRotation);
        person.GetComponent<PedestrianController>()!.StartMoving();
        for (var i = 0; i < 15; i++) _engine.Step(1f / 60);
        var swing = Rotations.ToEuler(hip.LocalRotation).X;
        // The Euler angle is read as 0 to 360, so a swing of -30 appears as 330. The window from
        // 10 to 350 accepts more than 10 degrees either way.
        Assert.True(swing > 10 && swing < 350, $"the left leg swings by {swing} degrees after a quarter of a stride");
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void A_pedestrian_dresses_at_random_with_the_twin_of_each_leg_and_shoe_and_a_chest_colour_of_the_scene()
    {
        var people = Enumerable.Range(0, 12).Select(i => Build("prefabs/people/pedestrian.prefab.json", new Vector3(i, 0, 0))).ToList();
        // The outfits are read after one step, by which time each person must have chosen.
        _engine.Step(1f / 60);
        var outfits = new HashSet<string>();
        foreach (var person in people)
        {
            var outfit = person.GetComponent<RandomOutfit>()!;
            var worn = new[] { outfit.selectedHead, outfit.selectedChest, outfit.selectedLegs, outfit.selectedShoes };
            Assert.All(worn, piece => Assert.True(piece is { ActiveSelf: true }));
            foreach (var group in new[] { "Heads", "Chests", "HipLeft", "HipRight" })
            {
                // Two parts are active on a hip, one leg and one shoe, and a single part in the
                // other groups.
                Assert.Equal(group.StartsWith("Hip", StringComparison.Ordinal) ? 2 : 1, Find(person, group).Children.Count(c => c.SceneObject.ActiveSelf));
            }
            var left = Find(person, "HipLeft").Children.Select(c => (c.SceneObject.Name, c.SceneObject.ActiveSelf));
            var right = Find(person, "HipRight").Children.Select(c => (c.SceneObject.Name, c.SceneObject.ActiveSelf));
            Assert.Equal(left, right);
            Assert.Contains(outfit.selectedChest!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial, _chooser.outfitColors);
            outfits.Add(string.Join("+", worn.Select(p => p!.Name)));
        }
        // With at least three pieces of each of four kinds there are 81 or more outfits. Asking
        // for only six different ones among twelve people leaves room for chance repeats.
        Assert.True(outfits.Count >= 6, $"twelve people wear only {outfits.Count} outfits");
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// The test moves the person itself, at one metre a second for eight seconds. The lamp's box at
    /// Z = 3 lies on the way, so touching some other collider must not count; only the marker at Z
    /// = 6 may finish the walk.
    /// </summary>
    [Fact]
    public void A_walking_pedestrian_finishes_on_touching_the_passing_marker_and_not_before()
    {
        var person = Build("prefabs/people/pedestrian.prefab.json");
        var other = Build("prefabs/crossing/street-lamp.prefab.json", new Vector3(0, 0, 3));
        other.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 1);
        Build("prefabs/crossing/passing-collider.prefab.json", new Vector3(0, 0, 6));
        var walker = person.GetComponent<PedestrianController>()!;
        for (var step = 0; step < 8 * 60; step++)
        {
            person.Transform.Position += new Vector3(0, 0, 1f / 60);
            _engine.Step(1f / 60);
            // The check ends at 5.5 because the bodies have width and may touch before the centres
            // meet.
            if (person.Transform.Position.Z < 5.5f) Assert.False(walker.FinishedMoving(), $"finished at {person.Transform.Position.Z}");
        }
        Assert.True(walker.FinishedMoving());
    }

    [Fact]
    public void The_lineman_raises_his_disc_on_StopCar_and_lowers_it_again_after_LetGo()
    {
        var lineman = Build("prefabs/people/lineman.prefab.json");
        var animator = lineman.GetComponent<Animator>()!;
        var gestures = lineman.GetComponent<LinemanController>()!;
        var shoulder = Find(lineman, "ShoulderRight");
        var disc = Find(lineman, "ShoulderRight/Arm").SceneObject.GetComponent<MeshRenderer>()!;
        // The resting bounds are taken before the first step and serve as the reference for both
        // the raised and the returned arm.
        var rest = disc.WorldBounds;

        gestures.PlayStopCarAnimation();
        for (var i = 0; i < 90; i++) _engine.Step(1f / 60);
        var raised = disc.WorldBounds;
        Assert.True(raised.Max.Y > shoulder.Position.Y + 0.8f, $"the disc is at {raised.Max.Y}, the shoulder at {shoulder.Position.Y}");
        Assert.True(raised.Center.Z > rest.Center.Z, "the disc is not held out towards the traffic ahead");

        gestures.PlayLeaveStreatAnimation();
        for (var i = 0; i < 60 * 4; i++) _engine.Step(1f / 60);
        // Four seconds after the release the animator must be back in Idle by itself, and the disc
        // within a centimetre of where it began.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(Vector3.Distance(rest.Center, disc.WorldBounds.Center) < 0.01f, "the arm does not come back to rest");
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// The name is compared exactly, so instantiating the prefab must not add a suffix to it.
    /// </summary>
    [Fact]
    public void The_passing_marker_keeps_the_name_the_pedestrians_look_for_and_stops_no_gaze()
    {
        var marker = Build("prefabs/crossing/passing-collider.prefab.json");
        Assert.Equal("PassingCollider", marker.Name);
        Assert.False(marker.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(LayerTable.IgnoreRaycastLayer, marker.Layer);
    }

    /// <summary>
    /// The expected turn is the distance over the wheel's radius: 1.2 m/s for 2 s is 2.4 m, over
    /// 0.34 m about 7.06 rad. The pace is the speed over 1.2 without its sign, so walking backwards
    /// at 0.6 gives 0.5.
    /// </summary>
    [Theory]
    // metres a second along the bicycle's +Z for two seconds: the wheels' turn and the stride's pace
    [InlineData(1.2f, 2.4f / 0.34f, 1f)]
    [InlineData(-0.6f, -1.2f / 0.34f, 0.5f)]
    public void The_cyclists_wheels_turn_and_her_steps_keep_pace_with_how_far_she_travels_and_stop_when_she_stands(float speed, float radians, float pace)
    {
        var cyclist = Build("prefabs/people/cyclist.prefab.json");
        // The Walker figure takes the Rider's place, because the ClipPlayer whose pace is measured
        // sits on it.
        Find(cyclist, "Rider").SceneObject.SetActive(false);
        Find(cyclist, "Walker").SceneObject.SetActive(true);
        var wheel = Find(cyclist, "Bicycle/FrontWheel");
        var stride = Find(cyclist, "Walker").SceneObject.GetComponent<ClipPlayer>()!;
        _engine.Step(1f / 60);
        for (var i = 0; i < 120; i++)
        {
            cyclist.Transform.Position += new Vector3(0, 0, speed / 60f);
            _engine.Step(1f / 60);
        }
        // Whole turns cannot be seen in a rotation, so the angle is brought into -π to π: 7.06 rad
        // becomes about 0.78, and -3.53 about 2.75.
        var turned = MathF.IEEERemainder(radians, 2 * MathF.PI);
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 is a match.
        Assert.True(Quaternion.Dot(wheel.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, turned)) is > 0.9999f or < -0.9999f,
            $"the front wheel stands at {wheel.LocalRotation}, not turned by {turned:0.00} rad about its axle");
        Assert.Equal(pace, stride.Speed, 3);

        // Standing: the steps stop, the wheels stay; a jump (put back to the start) turns nothing.
        _engine.Step(1f / 60);
        var standing = wheel.LocalRotation;
        Assert.Equal(0f, stride.Speed);
        cyclist.Transform.Position = new Vector3(0, 0, -50);
        _engine.Step(1f / 60);
        // The move of about 50 m would turn a wheel many times over if it were taken for travel,
        // so the rotation must be exactly the same as before.
        Assert.Equal(standing, wheel.LocalRotation);
        Assert.Equal(0f, stride.Speed);
    }

    /// <summary>
    /// Fails with the captured log when the prefab does not load, so the reason appears in the test
    /// result. The position defaults to the origin and the rotation is always identity.
    /// </summary>
    private SceneObject Build(string path, Vector3 position = default)
    {
        var prefab = _engine.Content.Load<Prefab>(path);
        Assert.True(prefab is not null, $"{path}: {string.Join("; ", _log.Messages)}");
        return prefab.Instantiate(_engine, position, Quaternion.Identity);
    }

    /// <summary>
    /// The path is relative to the root, with a slash between child names. A missing child fails
    /// the test by name here and does not surface later as a null reference.
    /// </summary>
    private static Transform Find(SceneObject root, string path) =>
        root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no '{path}'");

}
