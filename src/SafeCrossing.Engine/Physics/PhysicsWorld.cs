namespace SafeCrossing.Engine.Physics;

/// <summary>Colliders, ray casts, trigger zones and contacts, stepped at a fixed rate.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>One fixed step, followed by the trigger and contact calls.</summary>
    internal void Simulate(float fixedDeltaTime)
    {
        _ = fixedDeltaTime;
    }
}
