using SafeCrossing.Engine;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Paths;

/// <summary>
/// The safety rules of a living street, checkable on any loaded scene: no vehicle overlaps
/// another, none is inside a crossing while a barrier of that crossing is down, and none is
/// inside a crossing together with a train.
/// <para>
/// Found in a scene: vehicles are the objects with an <see cref="NpcController"/> (their solid,
/// non-trigger box colliders are their bodies); a crossing is an object named
/// <see cref="CrossingZoneName"/> with a box collider, its barriers the barrier controllers below
/// the zone's parent; a train is an object tagged <see cref="TrainTag"/> with a solid box collider.
/// </para>
/// </summary>
public sealed class StreetInvariants
{
    public const string CrossingZoneName = "CrossingZone";
    public const string TrainTag = "Train";

    /// <summary>A barrier counts as down from this many degrees.</summary>
    public const float DownLevel = 89.9f;

    private readonly (NpcController Car, Collider[] Body)[] _cars;
    private readonly (Collider Zone, BarrierController[] Barriers)[] _crossings;
    private readonly Collider[] _trains;

    public StreetInvariants(IEnumerable<NpcController> cars, IEnumerable<(Collider Zone, BarrierController[] Barriers)> crossings, IEnumerable<Collider> trains)
    {
        _cars = [.. cars.Select(c => (c, Bodies(c.SceneObject)))];
        _crossings = [.. crossings];
        _trains = [.. trains];
    }

    public int CarCount => _cars.Length;

    public int CrossingCount => _crossings.Length;

    public int TrainCount => _trains.Length;

    /// <summary>Finds the vehicles, crossings and trains of the loaded scenes.</summary>
    public static StreetInvariants Find(GameEngine engine)
    {
        var cars = engine.FindObjectsOfType<NpcController>();
        var crossings = engine.FindObjectsOfType<BoxCollider>()
            .Where(c => c.SceneObject.Name == CrossingZoneName)
            .Select(zone => ((Collider)zone, (zone.Transform.Parent?.SceneObject ?? zone.SceneObject).GetComponentsInChildren<BarrierController>().ToArray()));
        var trains = engine.FindObjectsOfType<BoxCollider>().Where(c => !c.IsTrigger && c.SceneObject.CompareTag(TrainTag)).Cast<Collider>();
        return new StreetInvariants(cars, crossings, trains);
    }

    /// <summary>What is wrong now, or null.</summary>
    public string? Violation()
    {
        for (var i = 0; i < _cars.Length; i++)
        {
            for (var j = i + 1; j < _cars.Length; j++)
            {
                if (Touch(_cars[i].Body, _cars[j].Body)) return $"{_cars[i].Car.Name} overlaps {_cars[j].Car.Name}";
            }
        }
        foreach (var (zone, barriers) in _crossings)
        {
            var down = barriers.FirstOrDefault(b => b.Level >= DownLevel);
            var train = _trains.FirstOrDefault(t => t.Intersects(zone));
            if (down is null && train is null) continue;
            foreach (var (car, body) in _cars)
            {
                if (!body.Any(b => b.Intersects(zone))) continue;
                return down is not null
                    ? $"{car.Name} is inside {zone.SceneObject.Path} while {down.SceneObject.Path} is down"
                    : $"{car.Name} is inside {zone.SceneObject.Path} with {train!.SceneObject.Name}";
            }
        }
        return null;
    }

    /// <summary>Steps the engine for the given simulated time, checking after every frame; fails at the first broken rule.</summary>
    public void Run(GameEngine engine, float seconds, float frame = 1f / 60)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            engine.Step(frame);
            if (Violation() is { } problem)
            {
                throw new Xunit.Sdk.XunitException($"at {engine.Time.Time:0.00} s of game time: {problem}");
            }
        }
    }

    private static Collider[] Bodies(SceneObject car) =>
        [.. car.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(c => !c.IsTrigger)];

    private static bool Touch(Collider[] a, Collider[] b)
    {
        foreach (var x in a)
        {
            foreach (var y in b)
            {
                if (x.Intersects(y)) return true;
            }
        }
        return false;
    }
}
