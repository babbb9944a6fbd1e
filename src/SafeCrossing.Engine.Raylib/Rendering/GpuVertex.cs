using System.Numerics;
using System.Runtime.InteropServices;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>One vertex as the world shader reads it; colour and emission are baked in only for static batches.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public const int Size = 40;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;
    public uint Emission;

    public static readonly uint White = Pack(Maths.Color.White);

    /// <summary>RGBA as four bytes in memory order.</summary>
    public static uint Pack(Color c, float? alpha = null)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(alpha ?? c.A) << 24);
    }
}
