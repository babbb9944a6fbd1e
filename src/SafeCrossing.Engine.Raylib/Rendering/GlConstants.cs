/*
 * Names the numbers that the mesh and texture code hands to rlgl for vertex component types,
 * texture filters and wrapping.
 */
namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>The few OpenGL enumerants rlgl takes as plain numbers.</summary>
internal static class GlConstants
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;
    /// <summary>
    /// The two cull values are rlgl's own numbering, not OpenGL's enumerants, so they suit only
    /// rlgl's cull face call.
    /// </summary>
    public const int CullFaceFront = 0;
    public const int CullFaceBack = 1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901;
}
