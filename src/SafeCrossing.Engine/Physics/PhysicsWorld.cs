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

    /// <summary>Steps a collider must keep still before it may join the tree of resting ones.</summary>
    internal const int RestSteps = 10;

    // Steps after which colliders that came to rest join the tree even if they are few.
    private const int AbsorbSteps = 300;

    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _awake = [];
    private readonly List<Collider> _members = [];
    private readonly List<Collider> _candidates = [];
    private readonly ColliderTree _tree = new();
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
    private long _lastBuild;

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

    /// <summary>Colliders checked at every step (moving, or lately moved); the rest wait in a tree.</summary>
    internal int AwakeCount => _awake.Count;

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered) return;
        collider.Id = _nextId++;
        collider.IsRegistered = true;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.SeenShapeVersion = -1;
        Wake(collider);
    }

    /// <summary>Takes a collider out; each pair it was in gets its exit at the next step.</summary>
    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered) return;
        collider.IsRegistered = false;
        RemoveAt(_colliders, collider.RegistryIndex, static (c, i) => c.RegistryIndex = i);
        collider.RegistryIndex = -1;
        if (collider.AwakeIndex >= 0)
        {
            RemoveAt(_awake, collider.AwakeIndex, static (c, i) => c.AwakeIndex = i);
            collider.AwakeIndex = -1;
        }
        _tree.Remove(collider);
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
        WakeTree(body.SceneObject);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!_bodies.Remove(body)) return;
        _bodiesVersion++;
        WakeTree(body.SceneObject);
    }

    /// <summary>A collider changed (moved, took a new shape, turned trigger): it is checked at every step until it rests again.</summary>
    internal void Wake(Collider collider)
    {
        if (!collider.IsRegistered) return;
        collider.ChangedStep = _step;
        if (collider.AwakeIndex >= 0) return;
        _tree.Remove(collider);
        collider.AwakeIndex = _awake.Count;
        _awake.Add(collider);
    }

    // A body that comes or goes changes what the colliders on it and below it pair with.
    private void WakeTree(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c) Wake(c);
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) WakeTree(t.GetChild(i).SceneObject);
    }

    private static void RemoveAt(List<Collider> list, int index, Action<Collider, int> moved)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            moved(list[index], index);
        }
        list.RemoveAt(last);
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

    /// <summary>
    /// The pairs of this step. Resting colliders sit in a tree and their pairs among themselves
    /// carry over from the last step (neither has changed); the awake ones are swept and pruned
    /// along X among themselves and look the resting ones up in the tree; then the exact box test.
    /// </summary>
    private void FindPairs()
    {
        var settled = RefreshAwake();
        if (ShouldRebuild(settled)) Rebuild();

        var count = _awake.Count;
        if (_sweep.Length < count) Array.Resize(ref _sweep, Math.Max(count, _sweep.Length * 2));
        var entries = _sweep.AsSpan(0, count);
        var awake = CollectionsMarshal.AsSpan(_awake);
        for (var i = 0; i < count; i++)
        {
            var c = awake[i];
            ref readonly var box = ref c.CachedBox;
            entries[i] = new SweepEntry(c, box.IsValid ? box.Min : new Vector3(float.PositiveInfinity), box.Max);
        }
        SortForSweep(entries);
        // Keep the sorted order: next step starts from it and the sort is nearly free.
        for (var i = 0; i < count; i++)
        {
            awake[i] = entries[i].Collider;
            awake[i].AwakeIndex = i;
        }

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
                TryPair(a.Collider, b.Collider);
            }

            _candidates.Clear();
            _tree.Overlapping(a.Min, a.Max, _candidates);
            foreach (var other in CollectionsMarshal.AsSpan(_candidates)) TryPair(a.Collider, other);
        }
        _candidates.Clear();
        entries.Clear(); // holds no collider past the step

        foreach (var pair in CollectionsMarshal.AsSpan(_active))
        {
            if (pair.A.AwakeIndex < 0 && pair.B.AwakeIndex < 0) _found.Add(pair);
        }
        _found.Sort();
    }

    /// <summary>Brings the awake colliders' boxes up to date; returns how many have kept still long enough to rest.</summary>
    private int RefreshAwake()
    {
        var settled = 0;
        foreach (var c in CollectionsMarshal.AsSpan(_awake))
        {
            _ = c.WorldBox;
            if (c.ShapeVersion != c.SeenShapeVersion)
            {
                c.SeenShapeVersion = c.ShapeVersion;
                c.ChangedStep = _step;
            }
            else if (IsSettled(c))
            {
                settled++;
            }
        }
        return settled;
    }

    private bool IsSettled(Collider c) => _step - c.ChangedStep >= RestSteps;

    // Rebuilding costs n log n: wait until enough has come to rest or been struck out to be worth it.
    private bool ShouldRebuild(int settled)
    {
        var live = _tree.LiveCount;
        if (_tree.RemovedCount > Math.Max(16, live)) return true;
        if (settled == 0) return false;
        // The first build comes as soon as anything rests, in the frames after a load rather than mid-level.
        if (live == 0 && _tree.RemovedCount == 0) return true;
        return settled >= Math.Max(8, live / 8) || _step - _lastBuild >= AbsorbSteps;
    }

    /// <summary>The tree anew, over the colliders in it and those that have come to rest.</summary>
    private void Rebuild()
    {
        _members.Clear();
        foreach (var c in CollectionsMarshal.AsSpan(_colliders))
        {
            if (c.AwakeIndex >= 0 ? !IsSettled(c) : c.Leaf < 0) continue;
            c.Leaf = -1;
            c.AwakeIndex = -1;
            // A box that is not valid rests outside the tree: it meets nothing and no ray finds it.
            if (c.CachedBox.IsValid) _members.Add(c);
        }
        var kept = 0;
        for (var i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (c.AwakeIndex < 0) continue;
            c.AwakeIndex = kept;
            _awake[kept++] = c;
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        _tree.Build(_members);
        _members.Clear();
        _lastBuild = _step;
    }

    private void TryPair(Collider a, Collider b)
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
            // In registration order, so the answer never depends on which side found the other.
            if (!OrientedBox.Overlap(pair.A.CachedBox, pair.B.CachedBox)) return;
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
        var nearest = new NearestHit(ray, maxDistance, layerMask, HitsTriggers(triggers));
        // Awake colliders may have moved since the step: their boxes are brought up to date.
        foreach (var c in CollectionsMarshal.AsSpan(_awake))
        {
            _ = c.WorldBox;
            nearest.Visit(c);
        }
        _tree.Raycast(ray.Origin, ray.Direction, ref nearest);
        if (nearest.Best is not { } best) return false;
        hit = new RaycastHit(best, ray.GetPoint(nearest.MaxDistance), nearest.Normal, nearest.MaxDistance);
        return true;
    }

    /// <summary>The nearest hit so far; a tie goes to the collider registered first, whatever the order of the visits.</summary>
    private struct NearestHit(Ray ray, float maxDistance, int layerMask, bool hitTriggers) : IColliderVisitor
    {
        public Collider? Best;
        public Vector3 Normal;

        public float MaxDistance { get; private set; } = maxDistance;

        public void Visit(Collider c)
        {
            if (!IsQueried(c, layerMask, hitTriggers)) return;
            ref readonly var box = ref c.CachedBox;
            if (!box.IsValid || !box.Raycast(ray.Origin, ray.Direction, MaxDistance, out var distance, out var normal)) return;
            if (Best is not null && (distance > MaxDistance || (distance == MaxDistance && c.Id > Best.Id))) return;
            Best = c;
            MaxDistance = distance;
            Normal = normal;
        }
    }

    /// <summary>Every hit within the distance, in the order found.</summary>
    private readonly struct AllHits(Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results) : IColliderVisitor
    {
        public float MaxDistance => maxDistance;

        public void Visit(Collider c)
        {
            if (!IsQueried(c, layerMask, hitTriggers)) return;
            ref readonly var box = ref c.CachedBox;
            if (!box.IsValid || !box.Raycast(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return;
            results.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
        }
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
        var all = new AllHits(ray, maxDistance, layerMask, HitsTriggers(triggers), results);
        foreach (var c in CollectionsMarshal.AsSpan(_awake))
        {
            _ = c.WorldBox;
            all.Visit(c);
        }
        _tree.Raycast(ray.Origin, ray.Direction, ref all);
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
