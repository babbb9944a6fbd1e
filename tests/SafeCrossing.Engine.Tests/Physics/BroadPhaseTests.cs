/*
 * Runs crowded physics scenes for many steps and compares what the world reports with a direct
 * check of each pair and each ray. Each collider's object carries a PartnerRecorder, which turns
 * enter, stay and exit calls into a set of current partners; Meet works out what that set should
 * hold. The second test looks at cost instead, through the count of colliders still awake.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

/// <summary>
/// Resting colliders wait in a tree and keep their pairs from step to step; these tests hold the
/// world to what checking every collider against every other would give.
/// </summary>
public class BroadPhaseTests
{
    [Fact]
    public void Pairs_and_rays_match_checking_every_collider_while_things_move_rest_and_change()
    {
        var engine = new GameEngine();
        // The fixed seed makes each run replay the same scene, so a failure at a given step can be
        // reproduced.
        var random = new Random(7);
        var all = new List<BoxCollider>();
        // X and Z fall between -30 and 30 and Y between 0 and 4, crowded enough for boxes to
        // overlap.
        Vector3 Anywhere() => new(random.NextSingle() * 60f - 30f, random.NextSingle() * 4f, random.NextSingle() * 60f - 30f);

        var parent = new SceneObject(engine, "Yard").Transform;
        for (var i = 0; i < 160; i++)
        {
            // Each fourth box hangs under the yard, so one move of the yard shifts 40 resting
            // colliders without touching their own transforms.
            var box = Box(engine, $"S{i}", Anywhere(), new Vector3(1f + random.NextSingle() * 3f, 1f, 1f + random.NextSingle() * 3f),
                trigger: i % 5 == 0, yawDegrees: random.NextSingle() * 90f, parent: i % 4 == 0 ? parent : null);
            // Layer 3 exists here only to give the masked rays below something to select.
            box.SceneObject.Layer = i % 7 == 0 ? 3 : 0;
            all.Add(box);
        }
        var movers = new List<BoxCollider>();
        for (var i = 0; i < 12; i++)
        {
            var box = Box(engine, $"M{i}", Anywhere(), new Vector3(2f, 1.5f, 4f), trigger: i % 3 == 0);
            box.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            movers.Add(box);
            all.Add(box);
        }
        foreach (var c in all) c.SceneObject.AddComponent<PartnerRecorder>();

        var rays = new List<RaycastHit>();
        for (var step = 1; step <= 420; step++)
        {
            foreach (var (m, i) in movers.Select((m, i) => (m, i)))
            {
                // Adding the index shifts each mover along its path, so they don't travel
                // together. X and Z swing within 25 of the origin.
                var t = step * 0.02f + i;
                m.Transform.Position = new Vector3(MathF.Sin(t * 0.7f) * 25f, 1f, MathF.Cos(t * 0.5f + i) * 25f);
            }
            // Now and then a resting box is moved, reshaped, turned into a trigger, switched off and on,
            // its parent moved, or given a body: each must be met afresh.
            var some = all[random.Next(160)];
            // Over 420 steps each change comes up 11 or 12 times, with quiet steps between them in
            // which boxes can settle again.
            switch (step % 37)
            {
                case 3: some.Transform.Position = Anywhere(); break;
                case 9: some.Size = new Vector3(3f, 2f, 3f); break;
                case 15: some.IsTrigger = !some.IsTrigger; break;
                case 21: some.Enabled = !some.Enabled; break;
                case 27: parent.Position += new Vector3(0.5f, 0f, 0f); break;
                // The guard keeps a second body off an object that already has one; such a step
                // changes nothing.
                case 33 when some.GetComponent<Rigidbody>() is null: some.SceneObject.AddComponent<Rigidbody>().IsKinematic = true; break;
            }

            engine.Physics.Simulate(EngineTime.FixedDeltaTime);

            foreach (var c in all)
            {
                var recorder = c.GetComponent<PartnerRecorder>()!;
                // A collider that is off must have no partners, so switching one off has to bring
                // exit calls for all it was meeting.
                var expected = c.IsActiveAndEnabled ? all.Where(o => o != c && o.IsActiveAndEnabled && Meet(c, o)).Select(o => o.Name).Order().ToList() : [];
                Assert.True(expected.SequenceEqual(recorder.Inside.Order()), $"step {step}, {c.Name}: expected [{string.Join(' ', expected)}], got [{string.Join(' ', recorder.Inside.Order())}]");
                // Each current partner must have been heard of in this very step, by an enter or a
                // stay. This catches kept pairs that stay in the set but are no longer reported.
                Assert.True(recorder.Inside.SetEquals(recorder.HeardThisStep(engine.Physics.StepCount)), $"step {step}, {c.Name}: an ongoing meeting went unreported");
            }

            for (var r = 0; r < 3; r++)
            {
                var origin = Anywhere() with { Y = 1f };
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 0.1f - 0.05f, random.NextSingle() - 0.5f));
                var ray = new Ray(origin, direction);
                // The first ray uses the default layers, the other two only layer 3.
                var mask = r == 0 ? PhysicsWorld.DefaultRaycastLayers : 1 << 3;
                var live = all.Where(c => c.IsActiveAndEnabled && (mask & (1 << c.SceneObject.Layer)) != 0).ToList();
                // Misses become null and OfType drops them. Hits at equal distance go by the lower
                // Id, and the world must break ties the same way to pass.
                var hits = live.Select(c => c.Raycast(ray, out var h, 40f) ? h : (RaycastHit?)null).OfType<RaycastHit>()
                    .OrderBy(h => h.Distance).ThenBy(h => h.Collider.Id).ToList();

                var found = engine.Physics.Raycast(ray, out var hit, 40f, mask);
                Assert.Equal(hits.Count > 0, found);
                if (found) Assert.Equal(hits[0].Collider, hit.Collider);
                // The list is reused from ray to ray, so hits left over from an earlier call would
                // show up as a mismatch.
                engine.Physics.RaycastAll(ray, rays, 40f, mask);
                Assert.Equal(hits.Select(h => h.Collider.Name), rays.Select(h => h.Collider.Name));
            }
        }
        // There are 172 colliders and 12 are driven at every step; staying below 40 means most of
        // the resting ones have settled.
        Assert.True(engine.Physics.AwakeCount < 40, $"{engine.Physics.AwakeCount} colliders are still checked at every step");
    }

    [Fact]
    public void A_world_at_rest_checks_at_each_step_only_what_moves()
    {
        var engine = new GameEngine();
        // Fifteen rows of twenty unit boxes stand 3 apart, so none of them touch.
        for (var i = 0; i < 300; i++) Box(engine, $"S{i}", new Vector3(i % 20 * 3f, 0f, i / 20 * 3f));
        var car = Box(engine, "Car", new Vector3(0f, 0f, -5f));
        car.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var barrier = Box(engine, "Barrier", new Vector3(30f, 0f, -5f));

        void Steps(int n, bool barrierMoves)
        {
            for (var s = 0; s < n; s++)
            {
                car.Transform.Position += new Vector3(0.1f, 0f, 0f);
                // The barrier has no body and turns on the spot; a change of rotation alone must
                // keep it awake.
                if (barrierMoves) barrier.Transform.Rotate(new Vector3(0f, 0f, 1f));
                engine.Physics.Simulate(EngineTime.FixedDeltaTime);
            }
        }

        // Two steps beyond RestSteps let the 300 boxes settle, leaving the car and the barrier
        // awake.
        Steps(PhysicsWorld.RestSteps + 2, barrierMoves: true);
        Assert.Equal(2, engine.Physics.AwakeCount);
        // Once the barrier stops it joins the resting ones (when the tree is next built).
        Steps(400, barrierMoves: false);
        Assert.Equal(1, engine.Physics.AwakeCount);
        // Resting colliders still count: 300 boxes, the car and the barrier.
        Assert.Equal(302, engine.Physics.ColliderCount);
    }

    /// <summary>What the rules say about two colliders, worked out directly.</summary>
    private static bool Meet(Collider a, Collider b)
    {
        if (a.SceneObject == b.SceneObject) return false;
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        // The null check matters: two colliders without a body would otherwise compare equal and
        // never meet, triggers included.
        if (bodyA is not null && bodyA == bodyB) return false;
        // Two solids need a body on at least one side; a trigger needs none.
        if (!a.IsTrigger && !b.IsTrigger && bodyA is null && bodyB is null) return false;
        ref readonly var boxA = ref a.WorldBox;
        ref readonly var boxB = ref b.WorldBox;
        if (!boxA.IsValid || !boxB.IsValid || !OrientedBox.BoundsOverlap(boxA, boxB)) return false;
        // The lower Id goes first, so both sides of a pair run the same calculation and rounding
        // can't give them different answers near the edge.
        var first = a.Id < b.Id ? a : b;
        var second = first == a ? b : a;
        return a.IsTrigger || b.IsTrigger ? OrientedBox.Overlap(first.WorldBox, second.WorldBox) : OrientedBox.Overlap(first.WorldBox, second.WorldBox, out _, out _);
    }

    /// <summary>Who this object meets now, by the calls it heard, and who it heard of at which step.</summary>
    private sealed class PartnerRecorder : Component
    {
        /// <summary>
        /// Entries are keyed by name and stay after an exit, since only the step number is
        /// compared. Names must therefore be unique in the scene, as S0 and M0 are.
        /// </summary>
        private readonly Dictionary<string, long> _lastHeard = [];

        public HashSet<string> Inside { get; } = [];

        public IEnumerable<string> HeardThisStep(long step) => _lastHeard.Where(p => p.Value == step).Select(p => p.Key);

        /// <summary>
        /// Enter and stay both land here: adding a name already in the set changes nothing, while
        /// the step is refreshed each time.
        /// </summary>
        private void In(Collider other)
        {
            Inside.Add(other.Name);
            _lastHeard[other.Name] = Engine.Physics.StepCount;
        }

        private void Out(Collider other) => Inside.Remove(other.Name);

        protected internal override void OnTriggerEnter(Collider other) => In(other);

        protected internal override void OnTriggerStay(Collider other) => In(other);

        protected internal override void OnTriggerExit(Collider other) => Out(other);

        protected internal override void OnCollisionEnter(Collision collision) => In(collision.Collider);

        protected internal override void OnCollisionStay(Collision collision) => In(collision.Collider);

        protected internal override void OnCollisionExit(Collision collision) => Out(collision.Collider);
    }
}
