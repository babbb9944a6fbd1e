using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Emits, moves and retires particles: a steady rate and timed bursts over each cycle of
/// <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>), each particle born in the
/// emission shape with its own lifetime, speed and size drawn from the engine's random generator,
/// pulled by gravity, and tinted and scaled over its life. Particles live in a fixed pool of
/// <see cref="MaxParticles"/>, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration at a gravity modifier of one, units per second squared.</summary>
    public const float Gravity = 9.81f;

    private const float ShortestCycle = 0.01f;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _delayLeft;
    private float _cycleTime;
    private float _emitCarry;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the system becomes enabled and active, unless it already plays.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = new(5f);

    public FloatRange StartSpeed { get; set; } = new(5f);

    public FloatRange StartSize { get; set; } = new(1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>How strongly gravity pulls the particles: 1 is <see cref="Gravity"/>, 0 none.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, 0 to 90.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplies the start colour at birth, blending to <see cref="ColorOverLifetimeEnd"/> at death.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>Multiplies the start size at birth, blending to <see cref="SizeOverLifetimeEnd"/> at death.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>The most particles alive at once; more are not born.</summary>
    public int MaxParticles { get; set; } = 1000;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>Runs in real time, unaffected by the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, or until a single cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles are still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>The live particles, as the last frame left them.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning, unless the system plays already; live particles stay.</summary>
    public void Play()
    {
        if (_playing) return;
        EnsurePool();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _delayLeft = MathF.Max(0f, StartDelay);
    }

    /// <summary>Stops emitting; live particles live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var frame = new Frame(this);
        Spawn(count, frame);
    }

    protected internal override void OnEnable()
    {
        Engine.Animation.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    internal void Simulate(float deltaTime, float unscaledDeltaTime)
    {
        if (_count == 0 && !_playing) return;
        var step = UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        var frame = new Frame(this);
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local) gravity = Vector3.Transform(gravity, Quaternion.Inverse(frame.Rotation));

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                // The last particle takes this slot and is moved in the same pass.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.SimulatedVelocity += gravity * step;
            p.SimulatedPosition += p.SimulatedVelocity * step;
            Refresh(ref p, frame);
            i++;
        }

        if (_playing && _emitting) EmitOverTime(step, frame);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void EmitOverTime(float step, Frame frame)
    {
        var remaining = step;
        if (_delayLeft > 0f)
        {
            if (remaining < _delayLeft)
            {
                _delayLeft -= remaining;
                return;
            }
            remaining -= _delayLeft;
            _delayLeft = 0f;
        }
        var duration = MathF.Max(Duration, ShortestCycle);
        for (var guard = 0; guard < 64 && _emitting; guard++)
        {
            var toEnd = duration - _cycleTime;
            var from = _cycleTime;
            float span, to;
            if (remaining >= toEnd)
            {
                span = toEnd;
                to = duration;
            }
            else
            {
                span = remaining;
                to = _cycleTime + remaining;
            }
            // Bursts fire in [from, to), so one lying on a frame boundary fires exactly once.
            foreach (var burst in Bursts)
            {
                if (burst.Time >= from && burst.Time < to) Spawn(burst.Count, frame);
            }
            _emitCarry += MathF.Max(0f, RateOverTime) * span;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Spawn(n, frame);
            _cycleTime = to;
            remaining -= span;
            if (_cycleTime >= duration)
            {
                if (Looping) _cycleTime = 0f;
                else _emitting = false;
            }
            if (remaining <= 0f) break;
        }
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, MaxParticles);
        if (_particles.Length == size) return;
        Array.Resize(ref _particles, size);
        _count = Math.Min(_count, size);
    }

    private void Spawn(int count, Frame frame)
    {
        if (_particles.Length != Math.Max(0, MaxParticles)) EnsurePool();
        for (var k = 0; k < count && _count < _particles.Length; k++)
        {
            var lifetime = Draw(StartLifetime);
            var speed = Draw(StartSpeed);
            var size = Draw(StartSize);
            SampleShape(out var position, out var direction);
            if (lifetime <= 0f) continue;
            if (SimulationSpace == ParticleSimulationSpace.World)
            {
                position = Vector3.Transform(position, frame.LocalToWorld);
                direction = Vector3.Transform(direction, frame.Rotation);
            }
            ref var p = ref _particles[_count++];
            p = new Particle
            {
                SimulatedPosition = position,
                SimulatedVelocity = direction * speed,
                StartSize = size,
                StartColor = StartColor,
                Lifetime = lifetime,
                Age = 0f,
            };
            Refresh(ref p, frame);
        }
    }

    private void Refresh(ref Particle p, Frame frame)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLifetimeStart + (SizeOverLifetimeEnd - SizeOverLifetimeStart) * t);
        p.Color = p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t);
        p.Position = SimulationSpace == ParticleSimulationSpace.World
            ? p.SimulatedPosition
            : Vector3.Transform(p.SimulatedPosition, frame.LocalToWorld);
    }

    private float Draw(FloatRange range) => range.Min == range.Max ? range.Min : Engine.Random.Range(range.Min, range.Max);

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var random = Engine.Random;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var z = random.Range(Shape == ParticleShape.Hemisphere ? 0f : -1f, 1f);
                var phi = random.Range(0f, MathF.Tau);
                var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                // The cube root spreads births evenly through the ball's volume.
                position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                break;
            }
            default:
            {
                var angle = Math.Clamp(ConeAngle, 0f, 90f) * Rotations.Deg2Rad;
                var cosTilt = random.Range(MathF.Cos(angle), 1f);
                var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - cosTilt * cosTilt));
                var phi = random.Range(0f, MathF.Tau);
                direction = new Vector3(sinTilt * MathF.Cos(phi), sinTilt * MathF.Sin(phi), cosTilt);
                var rho = ShapeRadius * MathF.Sqrt(random.Value);
                var psi = random.Range(0f, MathF.Tau);
                position = new Vector3(rho * MathF.Cos(psi), rho * MathF.Sin(psi), 0f);
                break;
            }
        }
    }

    /// <summary>The emitter's pose for one frame's work, read once.</summary>
    private readonly struct Frame(ParticleSystem system)
    {
        public Matrix4x4 LocalToWorld { get; } = system.Transform.LocalToWorld;

        public Quaternion Rotation { get; } = system.Transform.Rotation;
    }
}
