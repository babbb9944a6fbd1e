using System.Numerics;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// Projections for the engine's left-handed view space (+X right, +Y up, +Z forward), as
/// row-vector matrices (clip = view * P). Inside the view volume clip x, y and z run from -w
/// to w, near to far along z, and w is the view depth for perspective.
/// </summary>
public static class ProjectionMatrices
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = Math.Clamp(fieldOfViewDegrees, 0.1f, 179f) * MathF.PI / 180f;
        var sy = 1f / MathF.Tan(fov / 2f);
        var sx = sy / (aspect > 0 ? aspect : 1f);
        return Depth(new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0), near, far, perspective: true);
    }

    /// <summary>A perspective whose window on the near plane runs from left to right and bottom to top (eyes of a stereo pair).</summary>
    public static Matrix4x4 PerspectiveOffCenter(float left, float right, float bottom, float top, float near, float far)
    {
        var m = new Matrix4x4(
            2 * near / (right - left), 0, 0, 0,
            0, 2 * near / (top - bottom), 0, 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), 0, 1,
            0, 0, 0, 0);
        return Depth(m, near, far, perspective: true);
    }

    /// <summary>An orthographic view <paramref name="halfHeight"/> world units above and below its centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = halfHeight > 0 ? halfHeight : 1f;
        var w = h * (aspect > 0 ? aspect : 1f);
        return Depth(new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1), near, far, perspective: false);
    }

    private static Matrix4x4 Depth(Matrix4x4 m, float near, float far, bool perspective)
    {
        if (!(near > 0)) near = 0.01f;
        if (!(far > near)) far = near + 1f;
        var range = far - near;
        if (perspective)
        {
            m.M33 = (far + near) / range;
            m.M43 = -2f * far * near / range;
        }
        else
        {
            m.M33 = 2f / range;
            m.M43 = -(far + near) / range;
        }
        return m;
    }
}
