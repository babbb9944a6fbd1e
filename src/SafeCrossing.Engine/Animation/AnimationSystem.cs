using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Evaluates animators and clip players and advances particles, once per frame, in the order
/// they became live; loads clips ("*.clip.json") and controllers ("*.controller.json").
/// </summary>
public sealed class AnimationSystem
{
    private readonly ComponentRegistry<Animator> _animators = new();
    private readonly ComponentRegistry<ClipPlayer> _clipPlayers = new();
    private readonly ComponentRegistry<ParticleSystem> _particles = new();
    private readonly Dictionary<(Type, string), ComponentFloatAccessor?> _accessors = [];
    private readonly HashSet<object> _faulted = new(ReferenceEqualityComparer.Instance);

    internal AnimationSystem(Engine engine)
    {
        Engine = engine;
        engine.Content.RegisterLoader(AnimationClipReader.Suffix, (_, contentPath, fullPath) => AnimationClipReader.Load(contentPath, fullPath));
        engine.Content.RegisterLoader(AnimatorControllerReader.Suffix, AnimatorControllerReader.Load);
    }

    internal Engine Engine { get; }

    /// <summary>The enabled particle systems on active objects, for drawing.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    public int AnimatorCount => _animators.Count;

    public int ClipPlayerCount => _clipPlayers.Count;

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a)
    {
        _animators.Remove(a);
        _faulted.Remove(a);
    }

    internal void Register(ClipPlayer p) => _clipPlayers.Add(p);

    internal void Unregister(ClipPlayer p)
    {
        _clipPlayers.Remove(p);
        _faulted.Remove(p);
    }

    internal void Register(ParticleSystem p) => _particles.Add(p);

    internal void Unregister(ParticleSystem p)
    {
        _particles.Remove(p);
        _faulted.Remove(p);
    }

    internal ComponentFloatAccessor? AccessorFor(Type type, string member)
    {
        if (!_accessors.TryGetValue((type, member), out var accessor))
        {
            accessor = ComponentFloatAccessor.Create(type, member);
            _accessors[(type, member)] = accessor;
        }
        return accessor;
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // Live-count snapshots: what becomes live during the walk starts next frame.
        _animators.BeginWalk();
        try
        {
            for (int i = 0, n = _animators.Count; i < n; i++)
            {
                var a = _animators[i];
                if (a is null) continue;
                try
                {
                    a.Evaluate(deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Report(a, ex);
                }
            }
        }
        finally
        {
            _animators.EndWalk();
        }

        _clipPlayers.BeginWalk();
        try
        {
            for (int i = 0, n = _clipPlayers.Count; i < n; i++)
            {
                var p = _clipPlayers[i];
                if (p is null) continue;
                try
                {
                    p.Evaluate(deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Report(p, ex);
                }
            }
        }
        finally
        {
            _clipPlayers.EndWalk();
        }

        _particles.BeginWalk();
        try
        {
            for (int i = 0, n = _particles.Count; i < n; i++)
            {
                var p = _particles[i];
                if (p is null) continue;
                try
                {
                    p.Simulate(deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Report(p, ex);
                }
            }
        }
        finally
        {
            _particles.EndWalk();
        }
    }

    // A fault is logged once per component, not every frame.
    private void Report(Objects.Component component, Exception ex)
    {
        if (_faulted.Add(component))
        {
            Log.Error($"{component.GetType().Name} on '{component.SceneObject.Path}' failed: {ex.GetType().Name}: {ex.Message}", component.SceneObject);
        }
    }
}
