using System.Numerics;

namespace SafeCrossing.Engine.Animation;

/// <summary>One key of a curve: a time in seconds and a value (single-valued properties use X).</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value)
{
    public AnimationKey(float time, float value)
        : this(time, new Vector3(value, 0f, 0f))
    {
    }
}
