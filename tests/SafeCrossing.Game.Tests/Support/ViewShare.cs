using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>How much of the view a box covers: the rectangle round its corners on the screen, clipped to the view.</summary>
public static class ViewShare
{
    /// <summary>
    /// The least share of the view that what a line names covers as the line starts. 2 % is ten
    /// times what the light signal, the arms and the girl of the first level covered from its old
    /// single place 29 m away (0.2 %), and about what the warning sign covered from there, which a
    /// child could read.
    /// </summary>
    public const float Fair = 0.02f;

    /// <summary>The standard view (60 degrees high, 16:9) and one eye of the headset view (80 degrees high, half of 16:9).</summary>
    public static (float Standard, float Headset) InBothViews(Transform eye, Bounds box) => (Of(eye, box, 60f, 16f / 9f), Of(eye, box, 80f, 8f / 9f));

    public static float Of(Transform eye, Bounds box, float fieldOfView, float aspect)
    {
        var viewProjection = RenderCamera.ViewMatrixOf(eye.Position, eye.Rotation) * ProjectionMatrices.Perspective(fieldOfView, aspect, 0.1f, 600f);
        var (x0, y0, x1, y1) = (1f, 1f, -1f, -1f);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            var w = MathF.Max(clip.W, 0.1f);
            (x0, x1) = (MathF.Min(x0, clip.X / w), MathF.Max(x1, clip.X / w));
            (y0, y1) = (MathF.Min(y0, clip.Y / w), MathF.Max(y1, clip.Y / w));
        }
        var width = MathF.Min(x1, 1f) - MathF.Max(x0, -1f);
        var height = MathF.Min(y1, 1f) - MathF.Max(y0, -1f);
        return width <= 0f || height <= 0f ? 0f : width * height / 4f;
    }
}
