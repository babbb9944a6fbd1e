using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>Where a direction points, as the look controls turn: yaw to the right, pitch positive looking down, in degrees.</summary>
public readonly record struct ViewAngles(float Yaw, float Pitch)
{
    public static ViewAngles Of(Vector3 direction)
    {
        var level = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        return new ViewAngles(MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg, MathF.Atan2(-direction.Y, level) * Rotations.Rad2Deg);
    }

    /// <summary>The turn from this view to another, the yaw the short way round.</summary>
    public ViewAngles To(ViewAngles target) => new(Signed(target.Yaw - Yaw), target.Pitch - Pitch);

    /// <summary>An angle in (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        var d = Rotations.Wrap(degrees);
        return d > 180f ? d - 360f : d;
    }
}
