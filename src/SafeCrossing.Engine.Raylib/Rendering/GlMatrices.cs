using System.Numerics;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed world meets OpenGL's right-handed eye space.
/// The view mirrors Z (so the camera looks down -Z as OpenGL expects) and the projection takes
/// the mirror back, so world coordinates go in unchanged; the mirror flips the apparent
/// winding, which is why the 3D pass culls front faces.
/// </summary>
internal static class GlMatrices
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>rlgl's model-view for an engine view matrix.</summary>
    public static Matrix4x4 ModelView(in Matrix4x4 engineView) => ToRaylib(engineView * MirrorZ);

    /// <summary>rlgl's projection for an engine projection matrix.</summary>
    public static Matrix4x4 Projection(in Matrix4x4 engineProjection) => ToRaylib(MirrorZ * engineProjection);

    /// <summary>Raylib keeps matrices in column-vector form: the transpose of System.Numerics' row-vector form.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
