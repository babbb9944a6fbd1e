using System.Numerics;

namespace SafeCrossing.Engine.Stereo;

/// <summary>Where one eye of the headset view sits and which way it looks, in world space.</summary>
public readonly record struct EyePose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}
