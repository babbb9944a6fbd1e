/*
 * Builds a complete street in code, so that tests can run cars, barriers and a train without a
 * scene file. Build lays the road first, because each car takes its position and heading from it,
 * then adds the crossing, the train and the keeper that works the barriers and the stop line. Cars
 * notice obstacles through tagged colliders, so the tags given to their zones decide what they
 * brake for. The keeper and the train share the same period, and the times in the keeper's
 * sequence have to fit both the train's passage and the barriers' own swing and wait.
 */
using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Paths;

/// <summary>
/// A small street built from boxes: a one-way road loop of equal-length curves, cars with their
/// two detection zones, a railway crossing with a barrier on each side and a crossing zone, a
/// train running through on its rails, and a keeper that plays the crossing's sequence every
/// <see cref="Cycle"/> seconds (a stop line as the warning lights, barriers down, train, barriers up).
/// </summary>
public static class TestStreet
{
    /// <summary>
    /// Also the train's duration for one run, which keeps it in step with the barriers. At an even
    /// pace the 300 units of rail take 30 s, so the train's centre meets the road (z about -14.28)
    /// some 13.6 s into the cycle, while the arms are down.
    /// </summary>
    public const float Cycle = 30f;
    public const float Radius = 8f;
    public const string CarTag = "Car";
    public const string BarrierTag = "Barrier";
    public static readonly string[] ZoneTags = [CarTag, BarrierTag, StreetInvariants.TrainTag];

    /// <summary>
    /// Must stay above RoadZ: static fields are initialised in textual order, and RoadZ would
    /// otherwise be computed with an Arc of 0. The values are about 12.57 for Arc and -14.28 for
    /// RoadZ.
    /// </summary>
    private static readonly float Arc = MathF.PI / 2f * Radius;
    public static readonly float RoadZ = -(0.5f * Arc + Radius);

    public sealed record Street(BezierSpline Road, List<NpcController> Cars, BarrierController[] Barriers, SplineWalker Train, SceneObject StopLine);

    /// <summary>
    /// Passing null for zoneTags gives the cars the full set; a shorter list blinds them to the
    /// tags left out. With no cars the loop body never runs, so the division by the count is not
    /// reached.
    /// </summary>
    public static Street Build(GameEngine engine, int cars = 6, string[]? zoneTags = null)
    {
        var road = SplineKit.Build(engine, RoadLoop(), loop: true, name: "Road");
        var list = new List<NpcController>();
        // Cars start evenly spread over the loop, and each has a higher top speed than the one
        // before it (0.04 to 0.055 for six), so faster cars catch up with slower ones and queue.
        for (var i = 0; i < cars; i++) list.Add(Car(engine, road, i, i / (float)cars, 0.04f + 0.003f * i, zoneTags ?? ZoneTags));

        var crossing = new SceneObject(engine, "Crossing");
        var zone = new SceneObject(engine, StreetInvariants.CrossingZoneName, crossing.Transform);
        zone.Transform.Position = new(0, 1, RoadZ);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        // Covers x from -3 to 3 and 4 units to either side of the lane's centre. The entry arm at
        // x = -4 and the stop line at x = -6 both lie before it in the driving direction.
        zoneBox.Size = new(6, 2, 8);
        // The entry arm stands beside the lane and lies across it; the exit arm covers the other side only.
        var entry = Barrier(engine, crossing.Transform, "EntryBarrier", new(-4, 0.5f, RoadZ + 3), yaw: 0, length: 5);
        // Lowered, this arm reaches from 3 to 1.4 units beside the lane's centre. Car zones extend
        // 0.8 to each side, so a car already on the crossing can still drive off it.
        var exit = Barrier(engine, crossing.Transform, "ExitBarrier", new(4, 0.5f, RoadZ - 3), yaw: 180, length: 1.6f);

        // Shares the arms' tag, so cars stop for it in the same way, before the arms begin to
        // move.
        var stopLine = new SceneObject(engine, "StopLine", crossing.Transform) { Tag = BarrierTag };
        stopLine.Transform.Position = new(-6, 0.75f, RoadZ);
        stopLine.AddComponent<BoxCollider>().Size = new(0.3f, 1.5f, 3f);
        stopLine.SetActive(false);

        var rails = SplineKit.Build(engine, SplineKit.Straight(new(0, 0, -150), new(0, 0, 150), curves: 3), name: "Rails");
        var train = new SceneObject(engine, "Train") { Tag = StreetInvariants.TrainTag };
        train.Transform.Position = rails.GetPoint(0);
        train.AddComponent<Rigidbody>().IsKinematic = true;
        var trainBody = train.AddComponent<BoxCollider>();
        trainBody.Size = new(3, 3, 20);
        // Raises the box by half its height, so that it stands on the rails.
        trainBody.Center = new(0, 1.5f, 0);
        var walker = train.AddComponent<SplineWalker>();
        walker.spline = rails;
        walker.mode = SplineWalkerMode.Loop;
        walker.duration = Cycle;
        walker.lookForward = true;
        walker.turnRunning = true;

        var keeper = new SceneObject(engine, "Keeper").AddComponent<CrossingKeeper>();
        keeper.barriers = [entry, exit];
        keeper.stopLine = stopLine;
        return new Street(road, list, [entry, exit], walker, stopLine);
    }

    /// <summary>Twelve curves of one quarter-circle's length each: the cars' pace is the same on straights and corners.</summary>
    private static Vector3[] RoadLoop()
    {
        // Holds the start point and three more for each of the 12 curves, 37 in all; the last
        // equals the first, which closes the loop.
        var points = new List<Vector3>();
        var at = new Vector3(-1.5f * Arc, 0, RoadZ);
        points.Add(at);
        // Control points at one and two thirds make the curve's parameter run evenly along the
        // line. The current point moves on last, since both interpolations start from it.
        void Straight(Vector3 to)
        {
            points.Add(Vector3.Lerp(at, to, 1f / 3));
            points.Add(Vector3.Lerp(at, to, 2f / 3));
            points.Add(to);
            at = to;
        }
        // Takes the heading on entry and the heading on exit. The handles lie along these, 0.5523
        // * 8 = 4.42 units from each end, which keeps the curve close to a quarter circle and
        // joins the straights without a kink.
        void Corner(Vector3 to, Vector3 from, Vector3 into)
        {
            const float k = 0.5523f;
            points.Add(at + from * k * Radius);
            points.Add(to - into * k * Radius);
            points.Add(to);
            at = to;
        }
        float x = 1.5f * Arc, z = 0.5f * Arc;
        // The near side runs towards positive x in three steps, from -1.5 to 1.5 arcs, and its
        // middle curve passes the crossing at x = 0. The far side runs back the same way.
        for (var i = -1; i <= 1; i++) Straight(new((i + 0.5f) * Arc, 0, RoadZ));
        Corner(new(x + Radius, 0, -z), Vector3.UnitX, Vector3.UnitZ);
        Straight(new(x + Radius, 0, z));
        Corner(new(x, 0, z + Radius), Vector3.UnitZ, -Vector3.UnitX);
        for (var i = 1; i >= -1; i--) Straight(new((i - 0.5f) * Arc, 0, z + Radius));
        Corner(new(-x - Radius, 0, z), -Vector3.UnitX, -Vector3.UnitZ);
        Straight(new(-x - Radius, 0, -z));
        Corner(new(-x, 0, RoadZ), -Vector3.UnitZ, Vector3.UnitX);
        return [.. points];
    }

    private static NpcController Car(GameEngine engine, BezierSpline road, int index, float progress, float maxSpeed, string[] zoneTags)
    {
        var car = new SceneObject(engine, $"Car{index}") { Tag = CarTag };
        // The car stays inactive until road, zones, speed and pose are all set, so the driver does
        // not start half configured.
        car.SetActive(false);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var body = car.AddComponent<BoxCollider>();
        body.Size = new(2, 1.5f, 4);
        body.Center = new(0, 0.75f, 0);
        var longZone = Zone(car, "LongZone", length: 10, zoneTags);
        var shortZone = Zone(car, "ShortZone", length: 3, zoneTags);
        var driver = car.AddComponent<NpcController>();
        driver.roadToFollowe = road;
        driver.longCollider = longZone;
        driver.shortCollider = shortZone;
        driver.maxSpeed = maxSpeed;
        driver.progress = progress;
        car.Transform.Position = road.GetPoint(progress);
        car.Transform.Rotation = Rotations.LookRotation(road.GetDirectionTowardsNextPoint(progress), Vector3.UnitY);
        car.SetActive(true);
        return driver;
    }

    private static ColliderController Zone(SceneObject car, string name, float length, string[] tags)
    {
        var o = new SceneObject(car.Engine, name, car.Transform);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new(1.6f, 1, length);
        // The zone begins at the car's front, 2 units from its centre: the long one covers 2 to 12
        // ahead and the short one 2 to 5. It is narrower than the body, so a raised arm beside the
        // lane stays out of it.
        box.Center = new(0, 0.75f, 2 + length / 2);
        var zone = o.AddComponent<ColliderController>();
        zone.possibleTriggers = tags;
        return zone;
    }

    /// <summary>A post turned so that the arm's swing is upright; the arm runs along the pivot's local +Y.</summary>
    private static BarrierController Barrier(GameEngine engine, Transform parent, string name, Vector3 at, float yaw, float length)
    {
        var mount = new SceneObject(engine, name, parent);
        mount.Transform.Position = at;
        mount.Transform.Rotation = Rotations.FromEuler(0, yaw, -90);
        var pivot = new SceneObject(engine, "Pivot", mount.Transform);
        var barrier = pivot.AddComponent<BarrierController>();
        // Puts the pivot in its raised pose and keeps it from cycling by itself; from then on the
        // keeper moves it.
        barrier.SetBarrierState(false, true, 0);
        var arm = new SceneObject(engine, "Arm", pivot.Transform) { Tag = BarrierTag };
        // Half the length along +Y puts the arm's end, not its middle, on the pivot.
        arm.Transform.LocalPosition = new(0, length / 2, 0);
        arm.AddComponent<BoxCollider>().Size = new(0.3f, length, 0.3f);
        return barrier;
    }

    /// <summary>The crossing's sequence: warn, lower, hold while the train passes, raise, clear.</summary>
    public sealed class CrossingKeeper : Component
    {
        public BarrierController[] barriers = [];
        public SceneObject? stopLine;
        private float _time;

        /// <summary>
        /// Each swing takes 3 s at 30 degrees a second and is followed by the barrier's own 3 s
        /// wait. The arms are down at 7 s and up at 19 s, so the calls at 8 s and 19.5 s fall
        /// inside those waits and stop the barrier before it swings back.
        /// </summary>
        protected internal override void Update()
        {
            var before = _time % Cycle;
            _time += Engine.Time.DeltaTime;
            var now = _time % Cycle;
            // After a wrap, such as from 29.99 to 0.01, the old value would lie above every
            // moment. Starting from -1 lets moment 0 count as passed.
            if (now < before) before = -1f; // a new cycle
            // Open at the lower end and closed at the upper, so a moment on a frame's border fires
            // in one update and not in two.
            bool Passed(float moment) => before < moment && now >= moment;

            if (Passed(0f)) stopLine?.SetActive(true);
            if (Passed(4f)) foreach (var b in barriers) b.SetBarrierState(true, true, 0);
            if (Passed(8f)) foreach (var b in barriers) b.SetBarrierState(false, false, 90);
            if (Passed(16f)) foreach (var b in barriers) b.SetBarrierState(true, false, 90);
            if (Passed(19.5f)) foreach (var b in barriers) b.SetBarrierState(false, true, 0);
            if (Passed(20f)) stopLine?.SetActive(false);
        }
    }
}
