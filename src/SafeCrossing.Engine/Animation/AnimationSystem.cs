/*
 * Advances the live animated components frame by frame: Advance walks three registries in turn,
 * animators, then clip players, then particle systems, through one generic loop. Components enter
 * and leave those registries through the Register and Unregister overloads, which Animator calls
 * as it is enabled and disabled. An exception from one component is caught and reported, and the
 * loop goes on to the next. The constructor also gives the content library its loaders for clip
 * and controller files, and AccessorFor keeps a shared cache of float accessors by type and member
 * name.
 */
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
    /// <summary>
    /// A null result is stored as well, so a type and member pair that yields no accessor is not
    /// tried again on later requests.
    /// </summary>
    private readonly Dictionary<(Type, string), ComponentFloatAccessor?> _accessors = [];
    /// <summary>
    /// Components that have already logged a fault, compared by identity so that no Equals override
    /// can make two of them count as one.
    /// </summary>
    private readonly HashSet<object> _faulted = new(ReferenceEqualityComparer.Instance);

    internal AnimationSystem(GameEngine engine)
    {
        Engine = engine;
        engine.Content.RegisterLoader(AnimationClipReader.Suffix, (_, contentPath, fullPath) => AnimationClipReader.Load(contentPath, fullPath));
        engine.Content.RegisterLoader(AnimatorControllerReader.Suffix, AnimatorControllerReader.Load);
    }

    internal GameEngine Engine { get; }

    /// <summary>The enabled particle systems on active objects, for drawing.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    public int AnimatorCount => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a)
    {
        _animators.Remove(a);
        // Forgetting the fault here lets an animator that is disabled and enabled again log its
        // next failure, and keeps the set from holding on to a component that has left.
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
        Walk<Animator, EvaluateAnimator>(_animators, deltaTime, unscaledDeltaTime);
        Walk<ClipPlayer, EvaluateClipPlayer>(_clipPlayers, deltaTime, unscaledDeltaTime);
        // Particles come last, so they are simulated after the animators have written this frame's
        // poses.
        Walk<ParticleSystem, SimulateParticles>(_particles, deltaTime, unscaledDeltaTime);
    }

    /// <summary>Advances every live item once; a struct step keeps the walk free of delegates and allocation.</summary>
    private void Walk<T, TStep>(ComponentRegistry<T> items, float deltaTime, float unscaledDeltaTime)
        where T : Objects.Component
        where TStep : struct, IAdvanceStep<T>
    {
        // Live-count snapshots: what becomes live during the walk starts next frame.
        items.BeginWalk();
        try
        {
            for (int i = 0, n = items.Count; i < n; i++)
            {
                var item = items[i];
                if (item is null) continue;
                // The try sits inside the loop so that a failure costs only this item its step;
                // the item stays registered and is tried again next frame.
                try
                {
                    default(TStep).Advance(item, deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Report(item, ex);
                }
            }
        }
        finally
        {
            // Report can itself throw out of the loop, so the finally keeps BeginWalk and EndWalk
            // paired even then.
            items.EndWalk();
        }
    }

    /// <summary>
    /// Implemented by empty structs passed as type arguments: default(TStep) then needs no instance
    /// on the heap, and the call is made without boxing.
    /// </summary>
    private interface IAdvanceStep<in T>
    {
        void Advance(T item, float deltaTime, float unscaledDeltaTime);
    }

    private readonly struct EvaluateAnimator : IAdvanceStep<Animator>
    {
        public void Advance(Animator item, float deltaTime, float unscaledDeltaTime) => item.Evaluate(deltaTime, unscaledDeltaTime);
    }

    private readonly struct EvaluateClipPlayer : IAdvanceStep<ClipPlayer>
    {
        public void Advance(ClipPlayer item, float deltaTime, float unscaledDeltaTime) => item.Evaluate(deltaTime, unscaledDeltaTime);
    }

    private readonly struct SimulateParticles : IAdvanceStep<ParticleSystem>
    {
        public void Advance(ParticleSystem item, float deltaTime, float unscaledDeltaTime) => item.Simulate(deltaTime, unscaledDeltaTime);
    }

    // A fault is logged once per component, not every frame.
    private void Report(Objects.Component component, Exception ex)
    {
        // Add returns false for a component already in the set, so a second, different exception
        // from it also goes unlogged until it is unregistered.
        if (_faulted.Add(component))
        {
            Log.Error($"{component.GetType().Name} on '{component.SceneObject.Path}' failed: {ex.GetType().Name}: {ex.Message}", component.SceneObject);
        }
    }
}
