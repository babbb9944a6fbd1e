using System.Numerics;
using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>What one drawn copy of a mesh carries: where it is, its colour, its glow (w: unlit).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct InstanceData
{
    public const int Size = 96;

    /// <summary>Row-vector local-to-world; as raw memory it is the column-vector matrix the shader wants.</summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;

    public static readonly InstanceData Identity = new() { Model = Matrix4x4.Identity, Color = Vector4.One, Emission = Vector4.Zero };
}
