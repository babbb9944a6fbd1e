/*
 * Tests particle emission, motion, ageing and lifecycle by stepping an engine in frames of 1/60
 * second. Emitter builds a quiet system on an inactive object, lets the test configure it, then
 * activates it, which starts it playing. Tests advance time with Step or Run and read the count or
 * the particles themselves. A particle appears at its birth place in the frame that emits it and
 * first moves in the next, so several tests take one step before they measure.
 */
using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using static SafeCrossing.Engine.Tests.Animation.AnimationKit;

namespace SafeCrossing.Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>A system on an inactive object, set up by <paramref name="setup"/> and then activated.</summary>
    private static (GameEngine Engine, ParticleSystem System) Emitter(Action<ParticleSystem> setup, int seed = 1)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        var o = new SceneObject(engine, "Emitter");
        // The object must be inactive while the system is set up, because activation starts play;
        // otherwise it could start with settings the test has not yet changed.
        o.SetActive(false);
        var system = o.AddComponent<ParticleSystem>();
        // The baseline emits nothing by itself and its particles stand still for ten seconds.
        // Whatever a test counts or measures therefore comes from its own settings.
        system.RateOverTime = 0f;
        system.Looping = false;
        system.StartSpeed = new FloatRange(0f);
        system.StartLifetime = new FloatRange(10f);
        setup(system);
        o.SetActive(true);
        return (engine, system);
    }

    [Fact]
    public void Bursts_and_the_rate_emit_the_right_counts_up_to_the_maximum()
    {
        var (engine, bursts) = Emitter(s => s.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 20)]);
        engine.Step(Frame);
        Assert.Equal(30, bursts.ParticleCount);
        Run(engine, 0.5f);
        // The second burst adds 20 to the first 30, and the ten-second lifetime means none has
        // died yet.
        Assert.Equal(50, bursts.ParticleCount);

        var (engine2, rate) = Emitter(s => s.RateOverTime = 12f);
        Run(engine2, 1f);
        // Sixty float steps of 1/60 need not add up to exactly one second, so the twelfth particle
        // may still be due.
        Assert.InRange(rate.ParticleCount, 11, 12);

        var (engine3, capped) = Emitter(s =>
        {
            s.MaxParticles = 25;
            s.Bursts = [new ParticleBurst(0f, 30)];
        });
        engine3.Step(Frame);
        Assert.Equal(25, capped.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_each_cycle()
    {
        var (engine, system) = Emitter(s =>
        {
            s.Looping = true;
            s.Duration = 1f;
            s.Bursts = [new ParticleBurst(0.25f, 5)];
        });
        Run(engine, 2.5f);
        // With a one-second cycle the burst falls at 0.25, 1.25 and 2.25 seconds, so 2.5 seconds
        // hold three bursts of five.
        Assert.Equal(15, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_then_the_system_is_no_longer_alive()
    {
        var (engine, system) = Emitter(s =>
        {
            // Emission ends after 0.1 seconds but the particles live for one, so at 0.95 seconds
            // all ten are still there and keep the system alive. At 1.05 seconds they are gone.
            s.Duration = 0.1f;
            s.StartLifetime = new FloatRange(1f);
            s.Bursts = [new ParticleBurst(0f, 10)];
        });
        Run(engine, 0.95f);
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsAlive);
        Run(engine, 0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var (engine, system) = Emitter(s =>
        {
            s.GravityModifier = 1f;
            // A zero radius puts the birth at the emitter's origin, so the position is also the
            // distance travelled.
            s.ShapeRadius = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        engine.Step(Frame);
        Run(engine, 1f);
        var p = system.Particles[0];
        Assert.Equal(-ParticleSystem.Gravity, p.Velocity.Y, 0.01f);
        // One second of free fall covers half of Gravity. The tolerance is wider than for the
        // velocity because moving in steps only approximates the curve.
        Assert.Equal(-ParticleSystem.Gravity / 2f, p.Position.Y, 0.1f);
        Assert.Equal(0f, p.Position.X, 0.0001f);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_over_its_lifetime()
    {
        var (engine, system) = Emitter(s =>
        {
            s.StartLifetime = new FloatRange(2f);
            s.StartColor = new Color(1f, 1f, 0.5f);
            s.ColorOverLifetimeStart = Color.White;
            s.ColorOverLifetimeEnd = new Color(1f, 0f, 0f, 0f);
            s.StartSize = new FloatRange(0.5f);
            s.SizeOverLifetimeStart = 1f;
            s.SizeOverLifetimeEnd = 3f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        engine.Step(Frame);
        Assert.Equal(0.5f, system.Particles[0].Size, 0.001f);
        // The particle is now one second into its two, so the over-lifetime values are halfway:
        // size 0.5 × 2 = 1, and the colour factor (1, 0.5, 0.5, 0.5) times the start colour (1, 1,
        // 0.5, 1) gives (1, 0.5, 0.25, 0.5).
        Run(engine, 1f);
        var p = system.Particles[0];
        Assert.Equal(1f, p.Size, 0.001f);
        Assert.Equal(1f, p.Color.R, 0.001f);
        Assert.Equal(0.5f, p.Color.G, 0.001f);
        Assert.Equal(0.25f, p.Color.B, 0.001f);
        Assert.Equal(0.5f, p.Color.A, 0.001f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        // This local Run hides the imported one, which is why stepping the engine is written
        // AnimationKit.Run below.
        static Vector3[] Run(int seed)
        {
            var (engine, system) = Emitter(s =>
            {
                s.Shape = ParticleShape.Sphere;
                s.StartSpeed = new FloatRange(1f, 4f);
                s.StartLifetime = new FloatRange(1f, 3f);
                s.GravityModifier = 0.5f;
                s.RateOverTime = 40f;
                s.Looping = true;
            }, seed);
            AnimationKit.Run(engine, 1.5f);
            return [.. system.Particles.ToArray().Select(p => p.Position)];
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [InlineData(ParticleShape.Sphere, 0f)]
    [InlineData(ParticleShape.Hemisphere, 0f)]
    [InlineData(ParticleShape.Cone, 30f)]
    public void Shapes_keep_births_inside_and_flights_within_their_opening(ParticleShape shape, float coneAngle)
    {
        var (engine, system) = Emitter(s =>
        {
            s.Shape = shape;
            s.ShapeRadius = 2f;
            s.ConeAngle = coneAngle;
            s.StartSpeed = new FloatRange(1f);
            s.Bursts = [new ParticleBurst(0f, 200)];
        });
        // The emitter faces up, so the shapes open towards +Y.
        system.Transform.Position = new Vector3(5, 0, 0);
        system.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // Particles born in a frame have not moved yet.
        engine.Step(Frame);
        foreach (var p in system.Particles)
        {
            var born = p.Position - new Vector3(5, 0, 0);
            Assert.True(born.Length() <= 2.001f, $"born at {born}");
            switch (shape)
            {
                case ParticleShape.Hemisphere:
                    Assert.True(p.Velocity.Y >= -0.0001f);
                    break;
                case ParticleShape.Cone:
                    // The start speed is 1, so velocity.Y is the cosine of the angle from straight
                    // up. The clamp keeps rounding just past 1 from making Acos return NaN.
                    Assert.True(MathF.Acos(Math.Clamp(p.Velocity.Y, -1f, 1f)) * Rotations.Rad2Deg <= 30.01f);
                    // A cone's particles are born on the flat disc at its base, so they have no
                    // height over the emitter.
                    Assert.Equal(0f, born.Y, 0.001f);
                    break;
            }
        }
        // A sphere has no opening to keep to, so the test asks instead that some of its 200
        // particles fly downwards.
        if (shape == ParticleShape.Sphere) Assert.Contains(system.Particles.ToArray(), p => p.Velocity.Y < 0f);
    }

    [Fact]
    public void A_system_plays_when_its_object_is_activated_after_its_start_delay()
    {
        var (engine, system) = Emitter(s =>
        {
            s.StartDelay = 0.5f;
            s.Bursts = [new ParticleBurst(0f, 8)];
        });
        // At 0.4 seconds the system counts as playing though its delay still holds emission back.
        // The burst at time 0 is measured from the end of the delay, so it has come by 0.6
        // seconds.
        Run(engine, 0.4f);
        Assert.True(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
        Run(engine, 0.2f);
        Assert.Equal(8, system.ParticleCount);
        // The engine lists a system only while its object is active.
        Assert.Contains(system, engine.Animation.ParticleSystems);

        system.SceneObject.SetActive(false);
        Assert.DoesNotContain(system, engine.Animation.ParticleSystems);
    }

    [Fact]
    public void Stop_lets_particles_live_out_and_clear_removes_them()
    {
        var (engine, system) = Emitter(s =>
        {
            s.Looping = true;
            s.RateOverTime = 30f;
        });
        Run(engine, 0.5f);
        system.Stop();
        // The particles live ten seconds, so none dies in the next half second; an unchanged count
        // shows that emission has stopped.
        var left = system.ParticleCount;
        Run(engine, 0.5f);
        Assert.Equal(left, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);

        system.Clear();
        Assert.False(system.IsAlive);
        system.Play();
        Run(engine, 0.5f);
        // Half a second at 30 a second gives 15 new particles, or 14 if rounding leaves the last
        // one due. More would mean that Clear or Play had kept old ones.
        Assert.InRange(system.ParticleCount, 14, 15);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_world_particles_stay()
    {
        var (engine, local) = Emitter(s =>
        {
            s.SimulationSpace = ParticleSimulationSpace.Local;
            s.ShapeRadius = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        // The simulation space is not set here, so the test relies on world space being the
        // default.
        var world = new SceneObject(engine, "World").AddComponent<ParticleSystem>();
        world.ShapeRadius = 0f;
        world.StartSpeed = new FloatRange(0f);
        world.RateOverTime = 0f;
        world.Emit(1);
        // Both particles must exist before the objects move, or they would simply be born at the
        // new place.
        engine.Step(Frame);

        local.Transform.Position = new Vector3(3, 0, 0);
        world.Transform.Position = new Vector3(3, 0, 0);
        engine.Step(Frame);
        Assert.Equal(new Vector3(3, 0, 0), local.Particles[0].Position);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
    }

    [Fact]
    public void A_running_frame_allocates_nothing()
    {
        var (engine, system) = Emitter(s =>
        {
            s.Looping = true;
            s.Duration = 1f;
            s.RateOverTime = 100f;
            s.StartLifetime = new FloatRange(0.5f, 1f);
            s.StartSpeed = new FloatRange(1f, 2f);
            s.Bursts = [new ParticleBurst(0.5f, 20)];
        });
        var rig = new SceneObject(engine, "Rig");
        new SceneObject(engine, "Arm", rig.Transform);
        rig.AddComponent<Animator>().Controller = Controller("""
            {
              "parameters": [ { "name": "Speed", "type": "float", "default": 1 } ],
              "states": [ { "name": "Spin", "speedParameter": "Speed",
                            "clip": { "loop": true, "curves": [ { "path": "Arm", "property": "localRotation", "keys": [[0, 0, 0, 0], [4, 0, 0, 360]] } ] } } ]
            }
            """);
        var player = rig.AddComponent<ClipPlayer>();
        player.Loop = true;
        player.Clip = new AnimationClip("Bob", [new AnimationCurve("Arm", AnimatedProperty.LocalPosition, [new(0f, Vector3.Zero), new(1f, Vector3.One)])]);
        player.Play();
        // Two seconds cover two full cycles and twice the longest lifetime, so the particle count
        // has levelled off before measuring starts.
        Run(engine, 2f);

        var allocated = Allocations.Least(() =>
        {
            // Only the animation system is advanced, so allocations elsewhere in a full engine
            // step are not measured.
            for (var i = 0; i < 40; i++) engine.Animation.Advance(Frame, Frame);
        });

        // About 100 births a second living 0.75 seconds on average keep some 75 particles alive;
        // the check makes sure the measured frames had real work to do.
        Assert.True(system.ParticleCount > 50);
        Assert.Equal(0, allocated);
    }
}
