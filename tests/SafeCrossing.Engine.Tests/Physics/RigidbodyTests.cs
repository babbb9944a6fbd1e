using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Engine.Tests.Physics;

public class RigidbodyTests
{
    // Two fixed steps of 0.02 s at 1 unit/s sideways; with gravity the speed grows by g·dt before each move.
    [Theory]
    [InlineData(false, false, 0.04f, 0f)]
    [InlineData(false, true, 0.04f, -9.81f * 0.02f * 0.02f * 3f)]
    [InlineData(true, true, 0f, 0f)]
    public void Free_bodies_drift_and_fall_while_kinematic_ones_wait_for_code(bool kinematic, bool useGravity, float x, float y)
    {
        var engine = new GameEngine();
        var body = new SceneObject(engine, "Ball").AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = useGravity;
        body.Velocity = Vector3.UnitX;

        engine.Step(0.02f);
        engine.Step(0.02f);

        Assert.Equal(x, body.Transform.Position.X, 1e-5f);
        Assert.Equal(y, body.Transform.Position.Y, 1e-5f);
    }
}
