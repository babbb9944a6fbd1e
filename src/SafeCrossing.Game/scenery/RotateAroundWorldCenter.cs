/*
 * Fixes a centre and a speed once in Awake, then turns the object about that centre in every
 * Update, so later camera movement does not shift it.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Scenery;

/// <summary>Turns a background object slowly about the vertical axis through where the camera stood.</summary>
public sealed class RotateAroundWorldCenter : Component
{
    public float angularVelocity = 0.5f;
    public float randomizeBy = 0.2f;
    [NotSceneField] public float velocity;
    [NotSceneField] public Vector3 origin;

    protected override void Awake()
    {
        var camera = CameraCache.Main;
        origin = camera.IsPresent() ? camera.Transform.Position : Vector3.Zero;
        // Half the spread goes to each side: 0.5 with a spread of 0.2 gives about 0.4 to 0.6.
        velocity = angularVelocity + Engine.Random.Range(-randomizeBy / 2f, randomizeBy / 2f);
    }

    protected override void Update() => Transform.RotateAround(origin, Vector3.UnitY, velocity * Engine.Time.DeltaTime);
}
