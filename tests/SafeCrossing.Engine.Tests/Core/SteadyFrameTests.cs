/*
 * Measures the memory allocated by whole engine frames while scenery, physics, sound, animation,
 * particles, interface and a sequence run together. Build makes the world and returns a World
 * record with the parts whose state can be checked later. The test steps past the warm-up,
 * measures 300 frames, and only then reads that record, since a result of zero would mean little
 * if the parts had been idle. Gaze, Mover and Ticker keep the world busy from inside the steps,
 * and ZoneCounter counts what Mover's car sets off.
 */
using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Engine.Tests.Support;

namespace SafeCrossing.Engine.Tests.Core;

/// <summary>
/// A level-sized world (about the practice level's objects and services, all at work) stepped
/// headless: once warmed up, its frames allocate nothing.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class SteadyFrameTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Each key is a time followed by three values. Flash swings 30 degrees about Z and back within
    /// a looping second, while Off holds a constant scale. Two animators parse this text, and only
    /// the one that sets the Flash parameter leaves Off.
    /// </summary>
    private const string Lamp = """
        {
          "parameters": [ { "name": "Flash", "type": "bool" } ],
          "defaultState": "Off",
          "states": [
            { "name": "Off", "clip": { "curves": [ { "path": "", "property": "localScale", "keys": [[0, 1, 1, 1]] } ] } },
            { "name": "Flash", "clip": { "loop": true, "length": 1, "curves": [ { "path": "", "property": "localRotation", "keys": [[0, 0, 0, 0], [0.5, 0, 0, 30], [1, 0, 0, 0]] } ] } }
          ],
          "transitions": [ { "from": "Off", "to": "Flash", "conditions": ["Flash"] } ]
        }
        """;

    [Fact]
    public void A_level_sized_world_at_work_allocates_nothing_per_frame()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        var world = Build(engine);
        // 240 frames are 4 seconds. The car needs about 200 frames from one end to the other, so
        // its first trip through the zone, with the trigger event, falls in the warm-up.
        for (var i = 0; i < 240; i++) engine.Step(Frame);

        var allocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 300; i++) engine.Step(Frame);
        });

        Assert.Equal(0, allocated);
        // Everything was at work while it was measured.
        Assert.True(world.Gaze.Hits > 0 && world.Gaze.Misses > 0, $"gaze {world.Gaze.Hits} hits, {world.Gaze.Misses} misses");
        // The car's centre passes x = 0 near frames 100, 301 and 502, so 240 warm-up frames and
        // one run of 300 already give three entries.
        Assert.True(world.Zone.Enters >= 3, $"the car entered its zone {world.Zone.Enters} times");
        Assert.True(world.Smoke.ParticleCount > 0);
        Assert.True(world.Ambience.IsPlaying);
        Assert.True(world.Hum.IsPlaying && world.Hum.SpatialBlend == 1f);
        // A round of the ticker takes 16 or 17 frames, so 540 frames give over 30 ticks.
        Assert.True(world.Ticker.Ticks > 20);
        Assert.Equal("Flash", world.Lamp.CurrentStateName);
        // The world has 63 mesh renderers (60 house parts, the car's body, the lamp and the sails)
        // and 12 colliders (ten houses, the zone and the car). Removing scenery can drop it below
        // these floors.
        Assert.True(engine.Rendering.Renderers.Count >= 60 && engine.Physics.ColliderCount >= 10);
    }

    /// <summary>
    /// Holds the parts that show by a count or a state that they worked; a part added to Build
    /// needs a field here if the test is to check it.
    /// </summary>
    private sealed record World(Gaze Gaze, ZoneCounter Zone, ParticleSystem Smoke, AudioSource Ambience, AudioSource Hum, Ticker Ticker, Animator Lamp);

    private static World Build(GameEngine engine)
    {
        var lighting = new SceneObject(engine, "Lighting");
        lighting.AddComponent<SceneLighting>();
        lighting.AddComponent<Light>();

        var rig = new SceneObject(engine, "Rig");
        rig.Transform.Position = new Vector3(0f, 1f, -12f);
        var head = new SceneObject(engine, "MainCamera", rig.Transform) { Tag = RenderCamera.MainCameraTag };
        head.AddComponent<RenderCamera>();
        var gaze = head.AddComponent<Gaze>();

        // Scenery: houses of a few parts, trees, fences; most of it static.
        for (var i = 0; i < 20; i++)
        {
            var house = new SceneObject(engine, $"House{i}");
            // Five columns and four rows, 8 units apart; i / 5 is an integer division. House 7
            // stands at x = 2 * 8 - 16 = 0 and z = 8.
            house.Transform.Position = new Vector3(i % 5 * 8f - 16f, 0f, i / 5 * 8f);
            for (var p = 0; p < 3; p++)
            {
                var part = new SceneObject(engine, $"Part{p}", house.Transform);
                part.Transform.LocalPosition = new Vector3(0f, p, 0f);
                var r = part.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Box;
                // The two lower parts are static and the top one is not, so both kinds of renderer
                // are in each house.
                r.Static = p < 2;
            }
            // Every second house has a collider. House 2, at x = 0 and z = 0, is the one straight
            // ahead of the gaze.
            if (i % 2 == 0) house.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 4f);
        }

        var zone = new SceneObject(engine, "Crossing");
        zone.Transform.Position = new Vector3(0f, 0.5f, -4f);
        var trigger = zone.AddComponent<BoxCollider>();
        // Spans x from -1 to 1 and z from -7 to -1, so the car's path along z = -4 runs through
        // the middle.
        trigger.Size = new Vector3(2f, 2f, 6f);
        trigger.IsTrigger = true;
        var counter = zone.AddComponent<ZoneCounter>();

        var car = new SceneObject(engine, "Car");
        car.Transform.Position = new Vector3(-20f, 0.5f, -4f);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<Mover>();
        var body = new SceneObject(engine, "Body", car.Transform).AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Box;
        // Its engine is heard from where it drives.
        var hum = car.AddComponent<AudioSource>();
        // The clip below lasts a tenth of a second (4800 samples at 48000 a second), so without
        // looping it would have ended long before the test checks IsPlaying.
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.MinDistance = 3f;
        hum.Clip = AudioClip.Create("hum", [.. Enumerable.Range(0, 4800).Select(i => MathF.Sin(i * 0.05f) * 0.3f)], 1, 48000);
        hum.Play();

        var lamp = new SceneObject(engine, "Lamp");
        lamp.Transform.Position = new Vector3(2f, 2f, -3f);
        lamp.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Sphere;
        var lampAnimator = lamp.AddComponent<Animator>();
        lampAnimator.Controller = AnimatorControllerReader.Parse(Lamp, "lamp", null);
        lampAnimator.SetBool("Flash", true);
        // Keeps Flash unset, so an animator resting in its default state is measured beside the
        // flashing one.
        var idle = new SceneObject(engine, "Sign").AddComponent<Animator>();
        idle.Controller = AnimatorControllerReader.Parse(Lamp, "sign", null);

        var sails = new SceneObject(engine, "Sails");
        sails.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        var player = sails.AddComponent<ClipPlayer>();
        // One full turn in 4 seconds; 360 degrees is the same pose as 0, so the loop has no jump.
        player.Clip = new AnimationClip("turn", [new AnimationCurve("", AnimatedProperty.LocalRotation, [new(0f, Vector3.Zero), new(4f, new Vector3(0f, 0f, 360f))])], loop: true);

        var smoke = new SceneObject(engine, "Chimney").AddComponent<ParticleSystem>();
        smoke.MaxParticles = 100;
        smoke.RateOverTime = 20f;

        // One second of sound in two channels: 96000 values at 48000 a second for each channel.
        var samples = new float[48000 * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.2f;
        var ambience = new SceneObject(engine, "Ambience").AddComponent<AudioSource>();
        ambience.Loop = true;
        ambience.Clip = AudioClip.Create("wind", samples, 2, 48000);
        ambience.Play();

        var canvas = new SceneObject(engine, "UI").AddComponent<Canvas>();
        for (var i = 0; i < 8; i++)
        {
            var element = new SceneObject(engine, $"Panel{i}", canvas.Transform).AddComponent<RectLayout>();
            element.SizeDelta = new Vector2(100f, 40f);
            // Panels run from x = -400 to x = 370 in steps of 110. The first six also carry a
            // text, the last two only their image.
            element.AnchoredPosition = new Vector2(i * 110f - 400f, -300f);
            element.SceneObject.AddComponent<Image>().Color = Color.Gray;
            if (i < 6) new SceneObject(engine, "Label", element.Transform).AddComponent<RectLayout>().SceneObject.AddComponent<Text>().Value = $"Label {i}";
        }

        var ticker = new SceneObject(engine, "Ticker").AddComponent<Ticker>();
        return new World(gaze, counter, smoke, ambience, hum, ticker, lampAnimator);
    }

    /// <summary>Sweeps the view to and fro and casts the gaze every frame, as the game's gaze does.</summary>
    private sealed class Gaze : Component
    {
        /// <summary>
        /// Kept between frames so that RaycastAll fills the same list. Its room for 32 hits is more
        /// than the world's 12 colliders, so the list need not grow while it is measured.
        /// </summary>
        private readonly List<RaycastHit> _hits = new(32);

        public int Hits { get; private set; }

        public int Misses { get; private set; }

        protected internal override void Update()
        {
            // Swings 80 degrees to each side and takes about 6.3 seconds, or 377 frames, to and
            // fro. Straight ahead the ray meets a house; near 80 degrees it runs almost along X
            // and passes in front of them, which gives the misses.
            Transform.LocalRotation = Rotations.FromEuler(0f, MathF.Sin((float)Engine.Time.Time) * 80f, 0f);
            var ray = new Ray(Transform.Position, Transform.Forward);
            if (Engine.Physics.Raycast(ray, out _, 500f)) Hits++;
            else Misses++;
            Engine.Physics.RaycastAll(ray, _hits, 500f);
        }
    }

    /// <summary>Drives along X and back, through the crossing's zone.</summary>
    private sealed class Mover : Component
    {
        protected internal override void Update()
        {
            var x = Transform.Position.X + 12f * Engine.Time.DeltaTime;
            // At 12 units a second the car moves 0.2 a frame. Past 20 it jumps to -20 instead of
            // turning round, so it enters the zone from the same side on each trip.
            Transform.Position = Transform.Position with { X = x > 20f ? -20f : x };
        }
    }

    private sealed class ZoneCounter : Component
    {
        public int Enters { get; private set; }

        /// <summary>
        /// Counts whichever collider enters, without looking at it; the car is the one that moves
        /// here.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>A waiting sequence that wakes every quarter second, reusing its wait.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// One wait object serves every round, because creating a new one each quarter second would
        /// show up as allocation.
        /// </summary>
        private static readonly Wait Quarter = Wait.Seconds(0.25f);

        public int Ticks { get; private set; }

        /// <summary>
        /// The iterator is created once, when the component starts, which happens during the
        /// warm-up.
        /// </summary>
        protected internal override void Start() => StartSequence(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Quarter;
                // Adds one plain frame to each round, so the next-frame wait is exercised as well
                // as the timed one.
                yield return null;
            }
        }
    }
}
