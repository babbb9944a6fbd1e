using System.Numerics;
using System.Runtime.InteropServices;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// Colliders, ray casts, trigger zones and contacts, stepped at a fixed rate.
/// <para>
/// At every fixed step each overlapping pair gets one call on both sides: OnTriggerEnter (or
/// OnCollisionEnter) at the first step of the overlap, the Stay call at every later step while
/// it lasts, and the Exit call at the first step without it. A pair is a trigger pair when
/// either collider is a trigger (no body needed); two solid colliders make contacts only when
/// at least one has a <see cref="Rigidbody"/>. Colliders on one object or one body never pair.
/// </para>
/// <para>
/// Order within a step: first the exits of colliders that went away since the last step
/// (disabled, deactivated, destroyed: a zone is never left occupied by something gone), then the
/// enters and stays, then the exits of pairs that moved apart. Within each group pairs follow
/// the order in which their colliders were registered, so a run replays identically.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycastLayer);

    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<ContactPair> _pendingExits = [];
    private readonly List<ContactPair> _exits = [];
    private readonly List<ContactEvent> _events = [];
    private SweepEntry[] _sweep = [];
    private List<ContactPair> _active = [];
    private List<ContactPair> _found = [];
    private int _nextId;
    private int _bodiesVersion;
    private long _step;

    internal PhysicsWorld(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public LayerTable Layers { get; } = new();

    /// <summary>Whether ray casts hit trigger colliders unless a call says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The pull on bodies that use gravity, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _step;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    internal bool HasBodies => _bodies.Count > 0;

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered) return;
        collider.Id = _nextId++;
        collider.IsRegistered = true;
        _colliders.Add(collider);
    }

    /// <summary>Takes a collider out; each pair it was in gets its exit at the next step.</summary>
    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered) return;
        collider.IsRegistered = false;
        _colliders.Remove(collider);
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.Involves(collider)) _pendingExits.Add(pair);
            else _active[kept++] = pair;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    internal void Register(Rigidbody body)
    {
        if (_bodies.Contains(body)) return;
        _bodies.Add(body);
        _bodiesVersion++;
    }

    internal void Unregister(Rigidbody body)
    {
        if (_bodies.Remove(body)) _bodiesVersion++;
    }

    /// <summary>One fixed step, followed by the trigger and contact calls.</summary>
    internal void Simulate(float fixedDeltaTime)
    {
        _step++;
        MoveBodies(fixedDeltaTime);
        FindPairs();
        CollectEvents();
        (_active, _found) = (_found, _active);
        _found.Clear();
        try
        {
            for (var i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        }
        finally
        {
            _events.Clear();
        }
    }

    private void MoveBodies(float seconds)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.MovesItself) body.Integrate(seconds, Gravity);
        }
    }

    /// <summary>Sweep and prune along X over the world bounds, then the exact box test.</summary>
    private void FindPairs()
    {
        var count = _colliders.Count;
        if (_sweep.Length < count) Array.Resize(ref _sweep, Math.Max(count, _sweep.Length * 2));
        var entries = _sweep.AsSpan(0, count);
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (var i = 0; i < count; i++)
        {
            var c = colliders[i];
            ref readonly var box = ref c.WorldBox;
            entries[i] = new SweepEntry(c, box.IsValid ? box.Min : new Vector3(float.PositiveInfinity), box.Max);
        }
        SortForSweep(entries);
        // Keep the sorted order: next step starts from it and the sort is nearly free.
        for (var i = 0; i < count; i++) colliders[i] = entries[i].Collider;

        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref entries[i];
            if (float.IsPositiveInfinity(a.Min.X)) break;
            var end = a.Max.X;
            for (var j = i + 1; j < count; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.Min.X > end) break;
                if (a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z) continue;
                TryPair(a.Collider, b.Collider, a.Collider.CachedBox, b.Collider.CachedBox);
            }
        }
        entries.Clear(); // holds no collider past the step
        _found.Sort();
    }

    private void TryPair(Collider a, Collider b, in OrientedBox boxA, in OrientedBox boxB)
    {
        if (ReferenceEquals(a.SceneObject, b.SceneObject)) return;
        var isTrigger = a.IsTrigger || b.IsTrigger;
        Rigidbody? bodyA = null, bodyB = null;
        if (HasBodies)
        {
            bodyA = a.CachedBody(_bodiesVersion);
            bodyB = b.CachedBody(_bodiesVersion);
            if (bodyA is not null && ReferenceEquals(bodyA, bodyB)) return;
        }
        if (!isTrigger && bodyA is null && bodyB is null) return;

        var pair = new ContactPair(a, b, bodyA, bodyB, isTrigger);
        if (isTrigger)
        {
            if (!OrientedBox.Overlap(boxA, boxB)) return;
        }
        else
        {
            ref readonly var first = ref pair.A.CachedBox;
            ref readonly var second = ref pair.B.CachedBox;
            if (!OrientedBox.Overlap(first, second, out var normal, out var depth)) return;
            pair.Normal = normal;
            pair.Depth = depth;
            pair.Point = (first.ClampInside(second.Center) + second.ClampInside(first.Center)) * 0.5f;
        }
        _found.Add(pair);
    }

    // Insertion sort: the order barely changes between steps, so this is close to one pass.
    private static void SortForSweep(Span<SweepEntry> entries)
    {
        for (var i = 1; i < entries.Length; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].SweepsAfter(e))
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    /// <summary>A collider's world bounds, laid out densely for the sweep.</summary>
    private readonly struct SweepEntry(Collider collider, Vector3 min, Vector3 max)
    {
        public readonly Collider Collider = collider;
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;

        public bool SweepsAfter(in SweepEntry other) =>
            Min.X > other.Min.X || (Min.X == other.Min.X && Collider.Id > other.Collider.Id);
    }

    /// <summary>Compares this step's pairs with the last step's, both sorted by key.</summary>
    private void CollectEvents()
    {
        foreach (var pair in _pendingExits) _events.Add(new ContactEvent(ContactPhase.Exit, pair));
        _pendingExits.Clear();

        int i = 0, j = 0;
        while (i < _active.Count || j < _found.Count)
        {
            if (j >= _found.Count || (i < _active.Count && _active[i].Key < _found[j].Key))
            {
                _exits.Add(_active[i++]);
            }
            else if (i >= _active.Count || _found[j].Key < _active[i].Key)
            {
                _events.Add(new ContactEvent(ContactPhase.Enter, _found[j++]));
            }
            else
            {
                var before = _active[i++];
                var now = _found[j++];
                if (before.IsTrigger == now.IsTrigger)
                {
                    _events.Add(new ContactEvent(ContactPhase.Stay, now));
                }
                else
                {
                    // A collider turned trigger (or back): the old kind of meeting ends first.
                    _events.Add(new ContactEvent(ContactPhase.Exit, before));
                    _events.Add(new ContactEvent(ContactPhase.Enter, now));
                }
            }
        }
        foreach (var pair in _exits) _events.Add(new ContactEvent(ContactPhase.Exit, pair));
        _exits.Clear();
    }

    private static void Dispatch(in ContactEvent e)
    {
        var pair = e.Pair;
        if (pair.IsTrigger)
        {
            Notify(pair.A, pair.BodyA, e.Phase, new TriggerCall(pair.B));
            Notify(pair.B, pair.BodyB, e.Phase, new TriggerCall(pair.A));
        }
        else
        {
            Notify(pair.A, pair.BodyA, e.Phase, new CollisionCall(new Collision(pair.B, pair.BodyB, pair.Point, pair.Normal, pair.Depth)));
            Notify(pair.B, pair.BodyB, e.Phase, new CollisionCall(new Collision(pair.A, pair.BodyA, pair.Point, -pair.Normal, pair.Depth)));
        }
    }

    // The collider's own object hears of it, and the body's object when the body sits above it.
    private static void Notify<TCall>(Collider self, Rigidbody? body, ContactPhase phase, in TCall call) where TCall : struct, IContactCall
    {
        Call(self.SceneObject, phase, call);
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) Call(body.SceneObject, phase, call);
    }

    private static void Call<TCall>(SceneObject target, ContactPhase phase, in TCall call) where TCall : struct, IContactCall
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive) continue;
            try
            {
                call.Invoke(c, phase);
            }
            catch (Exception ex)
            {
                Report(c, call.HookName(phase), ex);
            }
        }
    }

    /// <summary>One kind of contact hook; a struct, so calling it through the generic walk allocates nothing.</summary>
    private interface IContactCall
    {
        void Invoke(Component c, ContactPhase phase);

        string HookName(ContactPhase phase);
    }

    private readonly struct TriggerCall(Collider other) : IContactCall
    {
        public void Invoke(Component c, ContactPhase phase)
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnTriggerEnter(other); break;
                case ContactPhase.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }

        public string HookName(ContactPhase phase) => phase switch
        {
            ContactPhase.Enter => nameof(Component.OnTriggerEnter),
            ContactPhase.Stay => nameof(Component.OnTriggerStay),
            _ => nameof(Component.OnTriggerExit),
        };
    }

    private readonly struct CollisionCall(Collision collision) : IContactCall
    {
        public void Invoke(Component c, ContactPhase phase)
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnCollisionEnter(collision); break;
                case ContactPhase.Stay: c.OnCollisionStay(collision); break;
                default: c.OnCollisionExit(collision); break;
            }
        }

        public string HookName(ContactPhase phase) => phase switch
        {
            ContactPhase.Enter => nameof(Component.OnCollisionEnter),
            ContactPhase.Stay => nameof(Component.OnCollisionStay),
            _ => nameof(Component.OnCollisionExit),
        };
    }

    private static void Report(Component c, string phase, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {phase}: {ex.GetType().Name}: {ex.Message}", c.SceneObject);

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>. A ray that starts inside a box passes out of it without a hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var hitTriggers = HitsTriggers(triggers);
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        foreach (var c in CollectionsMarshal.AsSpan(_colliders))
        {
            if (!IsQueried(c, layerMask, hitTriggers)) continue;
            ref readonly var box = ref c.WorldBox;
            if (!box.IsValid || !box.Raycast(ray.Origin, ray.Direction, bestDistance, out var distance, out var normal)) continue;
            if (best is not null && (distance > bestDistance || (distance == bestDistance && c.Id > best.Id))) continue;
            best = c;
            bestDistance = distance;
            bestNormal = normal;
        }
        if (best is null) return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var results = new List<RaycastHit>();
        RaycastAll(ray, results, maxDistance, layerMask, triggers);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along a ray, nearest first; returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        var hitTriggers = HitsTriggers(triggers);
        foreach (var c in CollectionsMarshal.AsSpan(_colliders))
        {
            if (!IsQueried(c, layerMask, hitTriggers)) continue;
            ref readonly var box = ref c.WorldBox;
            if (!box.IsValid || !box.Raycast(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) continue;
            results.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
        }
        SortNearestFirst(CollectionsMarshal.AsSpan(results));
        return results.Count;
    }

    private bool HitsTriggers(TriggerInteraction triggers) => triggers switch
    {
        TriggerInteraction.Collide => true,
        TriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private static bool IsQueried(Collider c, int layerMask, bool hitTriggers)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        var layer = c.SceneObject.Layer;
        return (uint)layer < LayerTable.Count && (layerMask & (1 << layer)) != 0;
    }

    // Insertion sort: few hits, no comparer delegate to allocate, and ties go to the earlier collider.
    private static void SortNearestFirst(Span<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Length; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && (hits[j].Distance > hit.Distance || (hits[j].Distance == hit.Distance && hits[j].Collider.Id > hit.Collider.Id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = hit;
        }
    }
}
