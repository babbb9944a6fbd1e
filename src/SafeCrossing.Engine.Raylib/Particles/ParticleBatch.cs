using System.Numerics;
using SafeCrossing.Engine.Animation;

namespace SafeCrossing.Engine.Raylib.Particles;

/// <summary>
/// The frame's particles turned into camera-facing quads, in two groups: alpha-blended ones sorted
/// from far to near (so nearer ones cover farther ones), and additive ones, whose order does not
/// matter. Its buffers only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class ParticleBatch
{
    private ParticleQuad[] _alpha = new ParticleQuad[256];
    private float[] _alphaDepth = new float[256];
    private ParticleQuad[] _additive = new ParticleQuad[256];

    public int AlphaCount { get; private set; }

    public int AdditiveCount { get; private set; }

    public ReadOnlySpan<ParticleQuad> Alpha => _alpha.AsSpan(0, AlphaCount);

    public ReadOnlySpan<ParticleQuad> Additive => _additive.AsSpan(0, AdditiveCount);

    public void Build(IReadOnlyList<ParticleSystem> systems, Vector3 cameraRight, Vector3 cameraUp)
    {
        AlphaCount = 0;
        AdditiveCount = 0;
        // The camera's forward completes its right and up; depth along it orders alpha particles.
        var forward = Vector3.Cross(cameraRight, cameraUp);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var additive = system.BlendMode == ParticleBlendMode.Additive;
            foreach (ref readonly var p in system.Particles)
            {
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                if (additive)
                {
                    Grow(ref _additive, AdditiveCount);
                    Fill(ref _additive[AdditiveCount++], p, cameraRight, cameraUp);
                }
                else
                {
                    Grow(ref _alpha, AlphaCount);
                    Grow(ref _alphaDepth, AlphaCount);
                    _alphaDepth[AlphaCount] = -Vector3.Dot(p.Position, forward);
                    Fill(ref _alpha[AlphaCount++], p, cameraRight, cameraUp);
                }
            }
        }
        if (AlphaCount > 1) Array.Sort(_alphaDepth, _alpha, 0, AlphaCount);
    }

    private static void Fill(ref ParticleQuad q, in Particle p, Vector3 right, Vector3 up)
    {
        var half = p.Size * 0.5f;
        var r = right * half;
        var u = up * half;
        q.BottomLeft = p.Position - r - u;
        q.BottomRight = p.Position + r - u;
        q.TopRight = p.Position + r + u;
        q.TopLeft = p.Position - r + u;
        q.R = ToByte(p.Color.R);
        q.G = ToByte(p.Color.G);
        q.B = ToByte(p.Color.B);
        q.A = ToByte(p.Color.A);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void Grow<T>(ref T[] buffer, int count)
    {
        if (count < buffer.Length) return;
        Array.Resize(ref buffer, buffer.Length * 2);
    }
}
