/*
 * Works out one velocity vector in Awake and moves the object along it in world space, scaled by
 * frame time, in every Update.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Keeps a background object drifting at its own constant speed.</summary>
public sealed class Translate : Component
{
    public float velocity = 0.5f;
    public float randomizeBy = 0.2f;
    public Vector3 direction;
    [NotSceneField] public Vector3 translation;

    protected override void Awake()
    {
        // A direction of almost no length becomes zero, since normalising it would divide by zero;
        // the object then stays still.
        var normalised = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        var speed = velocity + Engine.Random.Range(-randomizeBy / 2f, randomizeBy / 2f);
        translation = normalised * speed;
    }

    protected override void Update() => Transform.Translate(translation * Engine.Time.DeltaTime, worldSpace: true);
}
