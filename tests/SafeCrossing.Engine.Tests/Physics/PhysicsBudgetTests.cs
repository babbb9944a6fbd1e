/*
 * Holds a busy world to zero managed allocations per step and cast once it is warm. A local Run
 * drives ten cars through ten trigger zones past 280 still boxes while casting rays; it runs once
 * to warm up and once measured. CallCounter then proves that the cars really did meet their zones.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Tests.Support;
using static SafeCrossing.Engine.Tests.Physics.PhysicsScene;

namespace SafeCrossing.Engine.Tests.Physics;

[Collection(MeasuredAlone.Name)]
public class PhysicsBudgetTests
{
    [Fact]
    public void A_busy_world_steps_and_casts_without_allocating()
    {
        var engine = new GameEngine();
        for (var i = 0; i < 280; i++) Box(engine, $"Scenery{i}", new Vector3(i % 20 * 3f, 0f, i / 20 * 3f), yawDegrees: i * 7f);
        var zones = new List<BoxCollider>();
        // Cars and zones sit at height 2, clear of the scenery, which tops out at 0.5. Each car
        // has the zone straight ahead of it to itself.
        for (var i = 0; i < 10; i++) zones.Add(Box(engine, $"Zone{i}", new Vector3(i * 6f, 2f, 10f), new Vector3(2f, 1f, 4f), trigger: true));
        var cars = new List<BoxCollider>();
        for (var i = 0; i < 10; i++)
        {
            var car = Box(engine, $"Car{i}", new Vector3(i * 6f, 2f, 0f));
            car.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            car.SceneObject.AddComponent<CallCounter>();
            cars.Add(car);
        }
        var hits = new List<RaycastHit>(16);

        // Each run drives every car from z = 0 through its zone (z 8 to 12) and out again.
        void Run()
        {
            foreach (var car in cars) car.Transform.Position = car.Transform.Position with { Z = 0f };
            // 150 steps of 0.1 carry a car to z = 15, past the zone's end at 12.
            for (var s = 0; s < 150; s++)
            {
                foreach (var car in cars) car.Transform.Position += new Vector3(0f, 0f, 0.1f);
                engine.Physics.Simulate(EngineTime.FixedDeltaTime);
                engine.Physics.Raycast(new Ray(new Vector3(0f, 2f, -5f), Vector3.UnitZ), out _, 500f);
                // This ray runs through the first scenery row of 20 boxes, so the list outgrows
                // its 16 places in the first run and keeps the larger size for the second.
                engine.Physics.RaycastAll(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), hits, 500f);
            }
        }

        Run();
        // The counter covers the current thread only, so the measured work has to run on the
        // thread that reads it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var counter = cars[0].GetComponent<CallCounter>()!;
        Assert.Equal((2, 2), (counter.Enters, counter.Exits));
        // A car overlaps its zone for about 5 units, some 50 steps a run, so 30 is a loose lower
        // limit.
        Assert.True(counter.Stays > 30);
        Assert.Equal(300, engine.Physics.ColliderCount);
    }

    private sealed class CallCounter : Component
    {
        public int Enters { get; private set; }

        public int Stays { get; private set; }

        public int Exits { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
