/*
 * Checks the particle drawing data without opening a window. One test places single still
 * particles in an engine, lets a batch turn the engine's particle systems into quads for a given
 * camera right and up, and reads back counts, corners, colours and order. The other reads the raw
 * sprite pixels and checks how alpha falls from the middle to the edge.
 */
using System.Numerics;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Raylib.Particles;

namespace SafeCrossing.Engine.Raylib.Tests.Particles;

public class ParticleBatchTests
{
    /// <summary>
    /// Zero radius and zero speed keep the particle exactly at the given point, and a zero rate
    /// leaves the one from Emit(1) as the system's sole particle, so corners can be compared
    /// exactly.
    /// </summary>
    private static ParticleSystem Still(GameEngine engine, Vector3 at, ParticleBlendMode blend, Color color, float size = 2f)
    {
        var system = new SceneObject(engine, "P").AddComponent<ParticleSystem>();
        system.Transform.Position = at;
        system.ShapeRadius = 0f;
        system.StartSpeed = new FloatRange(0f);
        system.StartSize = new FloatRange(size);
        system.StartColor = color;
        system.RateOverTime = 0f;
        system.BlendMode = blend;
        system.Emit(1);
        return system;
    }

    [Fact]
    public void Quads_face_the_camera_and_alpha_ones_go_from_far_to_near()
    {
        var engine = new GameEngine();
        Still(engine, new Vector3(0, 0, 1), ParticleBlendMode.Alpha, new Color(1f, 0.5f, 0f, 1f));
        Still(engine, new Vector3(0, 0, 9), ParticleBlendMode.Alpha, Color.White);
        Still(engine, new Vector3(0, 0, 5), ParticleBlendMode.Additive, Color.White);
        // This clear particle and the zero-sized one below must produce no quad: four alpha
        // systems go in, yet an AlphaCount of 2 is expected.
        Still(engine, new Vector3(0, 0, 3), ParticleBlendMode.Alpha, Color.Clear);
        Still(engine, new Vector3(0, 0, 4), ParticleBlendMode.Alpha, Color.White, size: 0f);
        // A camera turned round to look along -Z: its right is -X, so the particle at z = 1 is the far one.
        var right = -Vector3.UnitX;
        var up = Vector3.UnitY;

        var batch = new ParticleBatch();
        // Build gets no forward vector; right x up supplies it: -X x Y = -Z here, +Z in the second
        // call.
        batch.Build(engine.Animation.ParticleSystems, right, up);

        Assert.Equal(1, batch.AdditiveCount);
        Assert.Equal(2, batch.AlphaCount);
        var far = batch.Alpha[0];
        // Size 2 gives a half side of 1, so bottom left is centre - right - up = (0,0,1) + (1,0,0)
        // - (0,1,0) = (1,-1,1).
        Assert.Equal(new Vector3(1, -1, 1), far.BottomLeft);
        Assert.Equal(new Vector3(-1, -1, 1), far.BottomRight);
        Assert.Equal(new Vector3(-1, 1, 1), far.TopRight);
        Assert.Equal(new Vector3(1, 1, 1), far.TopLeft);
        Assert.Equal((255, 128, 0, 255), (far.R, far.G, far.B, far.A));
        Assert.Equal(9f, batch.Alpha[1].TopLeft.Z);

        // Looking along +Z instead, the particle at z = 9 is the far one and comes first.
        batch.Build(engine.Animation.ParticleSystems, Vector3.UnitX, up);
        Assert.Equal(9f, batch.Alpha[0].BottomLeft.Z);
        Assert.Equal(1f, batch.Alpha[1].BottomLeft.Z);
    }

    [Fact]
    public void The_sprite_is_opaque_at_its_centre_and_clear_at_its_rim()
    {
        var pixels = ParticleSprite.Pixels();
        // Four bytes per pixel, row by row, with alpha as the fourth.
        int Alpha(int x, int y) => pixels[(y * ParticleSprite.Size + x) * 4 + 3];
        var mid = ParticleSprite.Size / 2;

        Assert.InRange(Alpha(mid, mid), 250, 255);
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(0, mid));
        Assert.Equal(Alpha(10, mid), Alpha(ParticleSprite.Size - 1 - 10, mid));
        Assert.True(Alpha(mid / 2, mid) < Alpha(mid - 4, mid));
    }
}
